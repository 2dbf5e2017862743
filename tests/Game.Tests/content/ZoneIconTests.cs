/*
 * Looks up zone templates and builds the level scene through a test game, then inspects the ground
 * sprites under each zone. IconsIn reduces an object's tree to the pictures it carries, which the
 * template test compares whole and the level test searches per zone. xUnit creates a new instance
 * for each test case, so no case shares its game with another.
 */
using Game.Resources;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Content;

/// <summary>
/// Every zone a player stands in carries the picture of its kind on the floor, so the kinds read by
/// shape and not by their rings' colours alone: the zone templates, and the upgrade pads, paver shops and
/// every other zone the level scene places.
/// </summary>
public sealed class ZoneIconTests : IDisposable
{
    private readonly TestGame _game = new(componentAssemblies: [GameAssembly.Instance]);

    public void Dispose() => _game.Dispose();

    private static IEnumerable<ZoneIcon> IconsIn(SceneObject o) =>
        o.SelfAndDescendants().SelectMany(d => d.Components.OfType<GroundSprite>()).Where(s => s.shape == GroundShape.Icon).Select(s => s.icon);

    [Theory]
    [InlineData("res-supply-pile", ZoneIcon.Pile)]
    [InlineData("res-shelf", ZoneIcon.Shelf)]
    [InlineData("res-trash-bin", ZoneIcon.Bin)]
    [InlineData("buy-zone", ZoneIcon.BuyZone)]
    [InlineData("buy-zone-progress", ZoneIcon.GradualZone)]
    [InlineData("hire-zone", ZoneIcon.HireZone)]
    public void EachZoneTemplateCarriesThePictureOfItsKind(string template, ZoneIcon icon)
    {
        // Comparing whole lists makes a second picture fail as well as a missing or wrong one.
        Assert.Equal([icon], IconsIn(_game.Context.Content.Template(template)));
    }

    [Fact]
    public void TheTrashBinsRingIsStripedSoItReadsWithoutItsRed()
    {
        var rings = _game.Context.Content.Template("res-trash-bin").SelfAndDescendants().SelectMany(d => d.Components.OfType<GroundSprite>()).Where(s => s.shape == GroundShape.Ring).ToList();
        Assert.Contains(rings, r => r.dashes > 0);
    }

    [Fact]
    public void EveryZoneOfTheLevelsShowsAPictureAndThePadsAndShopsTheirOwn()
    {
        var scene = _game.Context.Content.BuildScene("level", 0);
        var missing = new List<string>();
        // Failures are collected, so one run names every zone at fault. A null icon accepts any
        // picture: a zone showing only Pile passes with null but is listed when UpgradePad is
        // wanted.
        void Expect(Component zone, ZoneIcon? icon)
        {
            var icons = IconsIn(zone.Object).ToList();
            if (icon is { } want ? !icons.Contains(want) : icons.Count == 0) missing.Add($"{zone.Object.FileId} ({zone.GetType().Name})");
        }
        foreach (var pad in scene.FindAll<UpgradeDisplayTrigger>()) Expect(pad, ZoneIcon.UpgradePad);
        foreach (var shop in scene.FindAll<FactoryShop>()) Expect(shop, ZoneIcon.PaverShop);
        foreach (var pile in scene.FindAll<Supplier>()) Expect(pile, null);
        foreach (var bin in scene.FindAll<TrashBin>()) Expect(bin, null);
        foreach (var zone in scene.FindAll<BuyObject>()) Expect(zone, null);

        // With no shops found, their loop would add nothing to the list and prove nothing, hence
        // this minimum.
        Assert.True(scene.FindAll<FactoryShop>().Count >= 3, "the levels' paver shops were not found");
        Assert.Empty(missing);
    }
}
