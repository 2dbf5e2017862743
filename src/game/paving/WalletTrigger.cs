using System.Diagnostics.CodeAnalysis;

/// <summary>A zone that reacts to the worker's wallet: it qualifies colliders whose object carries <see cref="Wallet"/> and hands those out.</summary>
public class WalletTrigger : TriggerObject
{
    protected override bool CheckTrigger(Collider trigger, [NotNullWhen(true)] out Component? flag)
    {
        flag = trigger.Object.GetComponent<Wallet>();
        return flag != null;
    }
}
