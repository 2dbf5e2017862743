namespace Roadsmith.Platform.Rendering;

/// <summary>
/// The pictures a zone carries on the floor, one per kind, so that every kind reads by its shape and
/// not by its ring's colour alone. Scene files name them; the renderer draws each from plain shapes.
/// </summary>
public enum ZoneIcon
{
    None,

    /// <summary>A supply pile: three stacked blocks.</summary>
    Pile,

    /// <summary>A shelf a plant fills: a rack of boards between two posts.</summary>
    Shelf,

    /// <summary>The trash bin: a lidded can.</summary>
    Bin,

    /// <summary>The upgrade pad: an arrow pointing up.</summary>
    UpgradePad,

    /// <summary>The paver shop: a two-headed arrow, for the paver's width.</summary>
    PaverShop,

    /// <summary>A buy zone paid at once: a padlock.</summary>
    BuyZone,

    /// <summary>A buy zone paid bit by bit: three rising bars.</summary>
    GradualZone,

    /// <summary>The hire zone: a person.</summary>
    HireZone,
}
