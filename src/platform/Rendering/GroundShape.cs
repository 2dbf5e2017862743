namespace Roadsmith.Platform.Rendering;

/// <summary>The outline of a <see cref="GroundSprite"/>.</summary>
public enum GroundShape
{
    /// <summary>A filled rectangle of the sprite's size.</summary>
    Quad,

    /// <summary>A filled ellipse inside the sprite's size.</summary>
    Disc,

    /// <summary>An elliptic band inside the sprite's size, <see cref="GroundSprite.ringWidth"/> wide.</summary>
    Ring,

    /// <summary>The picture <see cref="GroundSprite.icon"/> names, drawn flat inside the sprite's size.</summary>
    Icon,
}
