/*
 * Reads and writes an int for SaveContainer, with DefaultValue as the store's fallback.
 */
namespace Save;

/// <summary>A saved int.</summary>
public sealed class IntSaveContainer : SaveContainer<int>
{
    protected override int Load() => Store.GetInt(Parameter, DefaultValue);

    protected override void Save(int value) => Store.SetInt(Parameter, value);
}
