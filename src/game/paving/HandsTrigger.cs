using System.Diagnostics.CodeAnalysis;

/// <summary>A zone that reacts to the worker's hands: it qualifies colliders whose object carries <see cref="Hands"/> and hands those out.</summary>
public class HandsTrigger : TriggerObject
{
    protected override bool CheckTrigger(Collider trigger, [NotNullWhen(true)] out Component? flag)
    {
        flag = trigger.Object.GetComponent<Hands>();
        return flag != null;
    }
}
