using Roadsmith.Platform;

/// <summary>A tutorial step done at the first change of the balance after which the wallet holds at least <c>_neededMoney</c>.</summary>
public class OnCanAffordBuy : TutorialAction
{
    [Scene] private Wallet _wallet = null!;
    [Scene] private int _neededMoney;
    private Action<int>? _check;

    public override void StartAction() => _wallet.OnMoneyChange += _check ??= CheckAction;

    /// <summary>Runs at every change of the balance; the new balance itself is not used.</summary>
    public virtual void CheckAction(int money)
    {
        if (_wallet.CanAfford(_neededMoney)) CompleteAction();
    }

    protected override void CompleteAction()
    {
        _wallet.OnMoneyChange -= _check;
        base.CompleteAction();
    }
}
