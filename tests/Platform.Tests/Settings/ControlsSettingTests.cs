/*
 * Checks how a player's own key choices are taken, refused, kept and dropped. TryRebind changes
 * the live bindings of one game's context and writes them under StoreKey, from which Load can
 * rebuild them in another game. Reset undoes both sides, and a stored table that can't be read
 * falls back to the default bindings. xUnit builds the class anew for each test, so each starts
 * with its own TestGame.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Settings;

public sealed class ControlsSettingTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private List<Key> KeysOf(InputAction action) => ControlsSetting.KeysOf(_game.Context.Actions.Bindings, action);

    /// <summary>
    /// An accepted key takes the place of the first one and the rest stay: WalkUp goes from [W, Up]
    /// to [I, Up]. A refusal leaves the keys alone and names the holder if there is one; LeftShift
    /// is refused with None, so None alone doesn't mean success.
    /// </summary>
    public static TheoryData<InputAction, Key, bool, InputAction, Key[]> Rebinds => new()
    {
        // action, new key, done, the action that has the key already, the action's keys after
        { InputAction.WalkUp, Key.I, true, InputAction.None, [Key.I, Key.Up] },
        { InputAction.Confirm, Key.Q, true, InputAction.None, [Key.Q, Key.Enter] },
        // Its own second key: that key comes first, once.
        { InputAction.WalkUp, Key.Up, true, InputAction.None, [Key.Up] },
        { InputAction.WalkUp, Key.Space, false, InputAction.Confirm, [Key.W, Key.Up] },
        { InputAction.Screenshot, Key.F5, false, InputAction.Reload, [Key.F12] },
        { InputAction.Confirm, Key.Escape, false, InputAction.Back, [Key.Space, Key.Enter] },
        // Pause and Back share Esc by design; Tab with Shift is another control than Tab alone.
        { InputAction.Pause, Key.P, true, InputAction.None, [Key.P] },
        { InputAction.NextRow, Key.Tab, true, InputAction.None, [Key.Tab] },
        { InputAction.WalkLeft, Key.LeftShift, false, InputAction.None, [Key.A, Key.Left] },
    };

    [Theory, MemberData(nameof(Rebinds))]
    public void ARebindingReplacesTheFirstKeyUnlessAnotherActionHasIt(InputAction action, Key key, bool done, InputAction taken, Key[] after)
    {
        bool result = ControlsSetting.TryRebind(_game.Context, action, key, out var by);

        Assert.Equal((done, taken), (result, by));
        Assert.Equal(after, KeysOf(action));
        // A refused rebinding must leave the store without the key.
        Assert.Equal(done, _game.Store.HasKey(ControlsSetting.StoreKey));
    }

    [Fact]
    public void TheStoredKeysComeBackInANewGameAndResetForgetsThem()
    {
        ControlsSetting.TryRebind(_game.Context, InputAction.WalkUp, Key.I, out _);
        using var next = new TestGame(store: _game.Store);

        ControlsSetting.Load(next.Context);
        next.Context.Keyboard.Set(Key.I, true);

        Assert.True(next.Context.Actions.IsDown(InputAction.WalkUp));
        // The pad keeps its buttons.
        Assert.Contains(next.Context.Actions.Bindings, b => b.Action == InputAction.WalkUp && b.Button == PadButton.DpadUp);

        ControlsSetting.Reset(next.Context);
        Assert.Equal([Key.W, Key.Up], ControlsSetting.KeysOf(next.Context.Actions.Bindings, InputAction.WalkUp));
        Assert.False(next.Store.HasKey(ControlsSetting.StoreKey));
    }

    [Theory]
    [InlineData("WalkUp=I Jump=Space", "name 'Jump', which is no action")]
    [InlineData("WalkUp=Banana", "give WalkUp 'Banana', which is no key")]
    public void AStoredTableThatCannotBeReadGivesTheDefaultsAndSaysSoOnce(string stored, string problem)
    {
        _game.Store.SetString(ControlsSetting.StoreKey, stored);

        ControlsSetting.Load(_game.Context);

        Assert.Same(InputBindings.Default, _game.Context.Actions.Bindings);
        Assert.Single(_game.Log.Entries, e => e.Level == Roadsmith.Platform.Diagnostics.LogLevel.Warning && e.Message.Contains(problem, StringComparison.Ordinal));
    }
}
