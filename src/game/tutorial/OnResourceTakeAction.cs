using Roadsmith.Platform;

/// <summary>A tutorial step done at the first change of the worker's item count after which the hands hold an item of <c>_neededType</c>.</summary>
public class OnResourceTakeAction : TutorialAction
{
    [Scene] private Hands _playerHands = null!;
    [Scene] private ItemsType _neededType;
    private Action<int>? _check;

    public override void StartAction() => _playerHands.onItemsCountChange += _check ??= CheckAction;

    /// <summary>Runs at every change of the item count; the count itself is not used.</summary>
    public virtual void CheckAction(int count)
    {
        if (_playerHands.HasItem(_neededType)) CompleteAction();
    }

    protected override void CompleteAction()
    {
        _playerHands.onItemsCountChange -= _check;
        base.CompleteAction();
    }
}
