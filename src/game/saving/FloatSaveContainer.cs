/*
 * Gives SaveContainer its float store access, reached from Get and Set only past the filter.
 */
namespace Save;

/// <summary>A saved float.</summary>
public sealed class FloatSaveContainer : SaveContainer<float>
{
    protected override float Load() => Store.GetFloat(Parameter, DefaultValue);

    protected override void Save(float value) => Store.SetFloat(Parameter, value);
}
