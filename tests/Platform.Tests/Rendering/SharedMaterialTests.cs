/*
 * Checks that renderers naming the same material asset hold one SharedMaterial object, and how
 * that material chooses between a texture file and a run-time texture. The first and last tests go
 * through scene files in a ContentFolder, so they also cover how the name in a "material" field is
 * resolved; the middle one builds a material by hand.
 */
using Roadsmith.Platform.Core;
using Roadsmith.Platform.Rendering;
using Roadsmith.Platform.Tests.SceneFiles;

namespace Roadsmith.Platform.Tests.Rendering;

public sealed class SharedMaterialTests
{
    /// <summary>
    /// Only b has a colour of its own. #808080 is 128 / 255, about 0.502 in each channel, which
    /// matches the expected 0.5 at two decimals.
    /// </summary>
    private const string TwoBoxes = """
        { "objects": [
          { "id": "a", "components": [ { "type": "MeshRenderer", "mesh": "Cube", "material": "grass" } ] },
          { "id": "b", "components": [ { "type": "MeshRenderer", "mesh": "Cube", "material": "grass", "color": "#808080" } ] } ] }
        """;

    [Fact]
    public void RenderersNamingAMaterialShareItSoAChangeShowsOnAll()
    {
        using var content = new ContentFolder()
            .Asset("grass", """{ "type": "SharedMaterial", "color": "#00FF00", "textures": [ { "name": "_MainTex", "file": "grass.png" } ] }""")
            .Scene("boxes", TwoBoxes);
        using var game = content.NewGame();
        game.Load("boxes");
        var a = game.Object("a").GetComponent<MeshRenderer>()!;
        var b = game.Object("b").GetComponent<MeshRenderer>()!;
        Assert.Same(a.material, b.material);
        Assert.Equal("grass.png", a.material!.MainTextureFile);

        // The colour is set through a alone; b sees it because both hold the same object.
        a.material.color = new Color(1f, 0f, 0f);
        Assert.Equal(new Color(1f, 0f, 0f), a.DrawnColor);
        // The renderer's own colour tints the shared one.
        Assert.Equal(0.5f, b.DrawnColor.R, 2);
        Assert.Equal(0f, b.DrawnColor.G);
    }

    [Fact]
    public void ARunTimeTextureInTheDrawnSlotTakesThePlaceOfItsFile()
    {
        // mainTexture holds the name of the drawn slot, so "Paint" decides which entry of textures
        // the Main properties look at.
        var m = new SharedMaterial("paint", Color.White) { mainTexture = "Paint" };
        m.textures.Add(new MaterialTexture { name = "Paint", file = "paint.png" });
        m.textures.Add(new MaterialTexture { name = "Other", file = "other.png" });
        Assert.Equal("paint.png", m.MainTextureFile);
        Assert.True(m.HasTexture("Other"));
        Assert.False(m.HasTexture("Missing"));

        var t = new RuntimeTexture(2, 2, FilterMode.Point);
        m.SetTexture("Other", t);
        // The texture went into "Other", which is not the drawn slot, so nothing changes for
        // drawing.
        Assert.Null(m.MainRuntimeTexture);
        m.SetTexture("Paint", t);
        Assert.Same(t, m.MainRuntimeTexture);
        Assert.Null(m.MainTextureFile);

        // Emptied, the slot shows neither its file nor a texture.
        m.SetTexture("Paint", null);
        Assert.Null(m.MainRuntimeTexture);
        Assert.Null(m.MainTextureFile);
    }

    [Fact]
    public void ANameThatIsNotAMaterialIsALoadErrorAtTheField()
    {
        using var content = new ContentFolder()
            .Scene("boxes", """{ "objects": [ { "id": "a", "components": [ { "type": "MeshRenderer", "material": "nothing" } ] } ] }""");
        using var game = content.NewGame();
        // The wrong name already fails the load, and the message must give both the field and the
        // name that was not found.
        var e = Assert.Throws<SceneLoadException>(() => game.Load("boxes"));
        Assert.Contains("material", e.Message);
        Assert.Contains("nothing", e.Message);
    }
}
