using System.Numerics;

namespace Roadsmith.Platform.UI;

/// <summary>The canvas a layout hangs from and how its canvas units map to the screen or the world.</summary>
internal readonly struct UIRoot
{
    public Canvas? Canvas { get; init; }
    public bool IsWorld { get; init; }

    /// <summary>Screen canvases: window pixels per canvas unit.</summary>
    public float Scale { get; init; }
    public Vector2 Screen { get; init; }

    /// <summary>World canvases: the canvas object's placement and its canvas units per local unit.</summary>
    public Matrix4x4 LocalToWorld { get; init; }
    public float PixelsPerUnit { get; init; }
    public float WorldHeightScale { get; init; }

    public int SortOrder => Canvas?.sortOrder ?? 0;

    public bool OnTop => IsWorld && Canvas is { onTop: true };

    /// <summary>A canvas rect as callers see it: window pixels (y down) on a screen canvas, canvas units on a world canvas.</summary>
    public Rect ToOutput(Rect canvas) => IsWorld
        ? canvas
        : new Rect(canvas.X * Scale, Screen.Y - canvas.YMax * Scale, canvas.Width * Scale, canvas.Height * Scale);

    /// <summary>A length in canvas units as window pixels, or as world units on a world canvas.</summary>
    public float ToOutputLength(float canvasLength) => IsWorld
        ? canvasLength / PixelsPerUnit * WorldHeightScale
        : canvasLength * Scale;

    /// <summary>World canvases: the matrix taking the unit square (u right, v up) onto the rect in the world.</summary>
    public Matrix4x4 WorldQuad(Rect canvas)
    {
        if (!IsWorld) return Matrix4x4.Identity;
        float k = 1f / PixelsPerUnit;
        return Matrix4x4.CreateScale(canvas.Width * k, canvas.Height * k, 1f)
            * Matrix4x4.CreateTranslation(canvas.X * k, canvas.Y * k, 0f)
            * LocalToWorld;
    }
}
