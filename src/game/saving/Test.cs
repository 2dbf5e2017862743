using Save;

namespace DefaultNamespace;

/// <summary>A check of the text container while developing: logs its value at the first start, then stores a fixed text in it.</summary>
public sealed class Test : Component
{
    private const string TestText = "Test";

    public StringSaveContainer Container = null!;

    protected override void OnStart()
    {
        Log.Info(Container.Get());
        Container.Set(TestText);
    }
}
