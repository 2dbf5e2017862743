namespace Roadsmith.Platform.Painting;

/// <summary>When a <see cref="PaintableTexture"/> writes its paint to the preferences store.</summary>
public enum PaintSaveMode
{
    /// <summary>Only when <see cref="PaintableTexture.Store"/> is called.</summary>
    Manual,

    /// <summary>After every painting call that changed texels.</summary>
    Automatic,
}
