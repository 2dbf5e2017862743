namespace Save;

/// <summary>A saved flag, stored as the int 1 or 0; anything but a stored 1 reads as false.</summary>
public sealed class BoolSaveContainer : SaveContainer<bool>
{
    protected override bool Load() => Store.GetInt(Parameter, 0) == 1;

    protected override void Save(bool value) => Store.SetInt(Parameter, value ? 1 : 0);
}
