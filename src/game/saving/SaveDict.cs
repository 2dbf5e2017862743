/// <summary>One line of the save settings: whether values of <see cref="Type"/> persist.</summary>
public record struct SaveDict(SaveType Type, bool MustSave);
