using System.Text;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>Instance ids for loaded objects: the same text always gives the same signed 32-bit id, in every run.</summary>
public static class StableId
{
    public static int Of(string text)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (byte b in Encoding.UTF8.GetBytes(text))
            {
                hash ^= b;
                hash *= 16777619;
            }
            int id = (int)hash;
            return id == 0 ? 1 : id;
        }
    }

    public static int ForObject(string scope, string objectId) => Of(scope + ":" + objectId);

    public static int ForComponent(string scope, string objectId, int index) => Of(scope + ":" + objectId + "#" + index);
}
