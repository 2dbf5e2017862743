using Roadsmith.Platform;

/// <summary>A tutorial step done when its own buy zone is bought; purchases of other zones are not heard.</summary>
public class OnBuyAction : TutorialAction
{
    [Scene] private BuyObject _buyObject = null!;
    private Action<BuyObject>? _check;

    public override void StartAction() => _buyObject.OnBuy += _check ??= CheckAction;

    /// <summary>Runs when the zone is bought; any purchase of it completes the step.</summary>
    public virtual void CheckAction(BuyObject bought) => CompleteAction();

    protected override void CompleteAction()
    {
        _buyObject.OnBuy -= _check;
        base.CompleteAction();
    }
}
