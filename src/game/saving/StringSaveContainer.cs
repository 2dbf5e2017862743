namespace Save;

/// <summary>A saved text; its default is the empty text unless the scene gives one.</summary>
public sealed class StringSaveContainer : SaveContainer<string>
{
    public StringSaveContainer() => DefaultValue = "";

    protected override string Load() => Store.GetString(Parameter, DefaultValue ?? "");

    protected override void Save(string value) => Store.SetString(Parameter, value ?? "");
}
