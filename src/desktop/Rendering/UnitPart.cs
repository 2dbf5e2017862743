namespace Roadsmith.Desktop.Rendering;

/// <summary>The part of an image's unit square (u right, v down) that its horizontal or vertical fill shows.</summary>
public readonly record struct UnitPart(float U0, float V0, float U1, float V1)
{
    public static readonly UnitPart Whole = new(0f, 0f, 1f, 1f);

    public bool IsWhole => this == Whole;

    /// <summary>The filled part; origin 1 fills from the right or the top, any other from the left or the bottom.</summary>
    public static UnitPart Filled(in UIDrawItem item)
    {
        float fill = item.FillAmount;
        if (fill >= 1f) return Whole;
        return item.FillMethod switch
        {
            FillMethod.Horizontal => item.FillOrigin == 1 ? new UnitPart(1f - fill, 0f, 1f, 1f) : new UnitPart(0f, 0f, fill, 1f),
            FillMethod.Vertical => item.FillOrigin == 1 ? new UnitPart(0f, 0f, 1f, fill) : new UnitPart(0f, 1f - fill, 1f, 1f),
            _ => Whole,
        };
    }

    /// <summary>This part of a window rect.</summary>
    public Rect On(Rect r) => new(r.X + U0 * r.Width, r.Y + V0 * r.Height, (U1 - U0) * r.Width, (V1 - V0) * r.Height);
}
