namespace Roadsmith.Desktop.Rendering;

/// <summary>The stretches of a window frame that <see cref="PassTimer"/> keeps apart, in the order a frame runs them.</summary>
public enum RenderPass
{
    /// <summary>The game's own frame: physics, updates, routines, tweens.</summary>
    Game,
    /// <summary>Laying out the UI model into draw items.</summary>
    Layout,
    /// <summary>Culling, batching and uploading the frame's shapes (paint uploads apart).</summary>
    Submit,
    /// <summary>The shadow map's depth pass, seen from the sun.</summary>
    Shadows,
    /// <summary>Clearing to the sky and its fade to the horizon.</summary>
    Sky,
    /// <summary>Opaque shapes that are not paint.</summary>
    Shapes,
    /// <summary>Painted shapes, and bringing their paint's texels up to date on the GPU.</summary>
    Paint,
    /// <summary>Ground marks: blob and caster shadows, rings, discs and pads.</summary>
    Marks,
    /// <summary>See-through shapes.</summary>
    SeeThrough,
    /// <summary>Particles.</summary>
    Particles,
    /// <summary>Text: world labels and the UI's text items.</summary>
    Text,
    /// <summary>UI items other than text, on the screen and on world canvases.</summary>
    Ui,
    /// <summary>Edge smoothing's filter putting the scene on the screen.</summary>
    Smoothing,
    /// <summary>Ending the frame: the buffer swap and reading input.</summary>
    Swap,
}
