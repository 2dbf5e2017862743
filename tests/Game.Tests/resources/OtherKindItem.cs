using System.Reflection;

namespace Roadsmith.Game.Tests.Resources;

/// <summary>
/// A stack item of a kind the game does not have yet (asphalt is the only one), for the checks that
/// refuse items of another kind. A scene file cannot name such a kind, so it is set here.
/// </summary>
public sealed class OtherKindItem : IStack
{
    public const ItemsType Kind = (ItemsType)1;

    public OtherKindItem() =>
        typeof(IStack).GetField("_type", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(this, Kind);
}
