/*
 * Checks that switching an upgrade listener off and on leaves it subscribed exactly once. Each
 * named case supplies the upgrade to announce, the component to toggle and a number the upgrade
 * changes. The theory measures that number in separate fresh levels, with and without toggling,
 * and expects the same result.
 */
using System.Reflection;
using DefaultNamespace;
using Game.Resources;
using Roadsmith.Game.Tests.Paving;
using Roadsmith.Platform;

namespace Roadsmith.Game.Tests.Upgrades;

/// <summary>A component that listens for upgrades, switched off and on again, applies each later upgrade once.</summary>
public sealed class ListenerToggleTests
{
    private sealed record Case(string Upgrade, Func<PavingLevel, Component> Listener, Func<PavingLevel, float> Measure);

    /// <summary>
    /// The carried stack is measured by reading a private field through reflection, so renaming
    /// _maxCount breaks that case at run time, not at compile time.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["carried stack"] = new("Capacity", l => l.Hands,
            l => (int)typeof(Hands).GetField("_maxCount", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(l.Hands)!),
        ["paver"] = new("Width", l => l.Paver, l => l.Paver.Transform.LocalScale.X),
        ["movement"] = new("Speed", l => l.Movement, l =>
        {
            l.Movement.SetWorkingSpeed(false);
            // Two seconds of frames (120 at 1/60 s) let the speed settle before it is read.
            l.Game.Frames(120, 1f / 60f);
            return l.Movement.Speed;
        }),
        ["factory"] = new("Factory", l => l.Game.Find<Factory>(), l => l.Game.Find<Factory>().SpawnDelay),
    };

    public static TheoryData<string> Names() => new(Cases.Keys);

    private static float UpgradedOnce(string name, bool toggled, bool upgrade = true)
    {
        var c = Cases[name];
        using var level = new PavingLevel();
        level.Load(PavingLevel.WorkerAt(0, 0, """{ "type": "PlayerMovement", "_speedMultiplier": 1.5 }""")
            + """, { "id": "factory", "template": "res-factory", "position": [30, 0, 30], "components": [ { "type": "Factory", "_spawnDelay": 4 } ] }""");
        level.Steps(1);
        if (toggled)
        {
            var listener = c.Listener(level);
            // Two cycles, each with a step in both states, so that leftover subscriptions would
            // add up.
            for (int i = 0; i < 2; i++)
            {
                listener.Enabled = false;
                level.Steps(1);
                listener.Enabled = true;
                level.Steps(1);
            }
        }
        // Raises the event directly, so no price, stored level or maximum is involved.
        if (upgrade) level.Game.Find<UpgradeContainer>().OnUpgrade.Invoke(c.Upgrade);
        return c.Measure(level);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void After_a_switch_off_and_on_each_upgrade_is_applied_once(string name)
    {
        float plain = UpgradedOnce(name, toggled: false);
        // Proves that the upgrade moves the measured value; otherwise the comparison below would
        // pass even if the listener heard nothing.
        Assert.NotEqual(UpgradedOnce(name, toggled: false, upgrade: false), plain, 1e-4f);
        float toggled = UpgradedOnce(name, toggled: true);
        Assert.Equal(plain, toggled, 1e-4f);
    }
}
