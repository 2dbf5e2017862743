/*
 * Adds two shops to the level as JSON scene objects: a trigger zone on the ground for each, and a
 * panel for each under one screen canvas. PlaceUpgradeShops does the assembly, appending zones and
 * canvas to _objects and notes to _systems; the static helpers only build and return nodes,
 * leaving the builder's state alone. Objects refer to one another by id strings, so an id and its
 * Refs have to change together. Running it twice on one builder would append the same ids again.
 */
using System.Text.Json.Nodes;
using static Roadsmith.Game.Endless.Json;

namespace Roadsmith.Game.Endless;

internal sealed partial class LevelBuilder
{
    /// <summary>The upgrade pad by the plaza and the paver width shop by the plant, with their panels, laid out as in the designed levels.</summary>
    private void PlaceUpgradeShops()
    {
        // The collider, the ring and the floor are all 3 by 3, so the marked ground matches the
        // area that triggers; resize them together. The position is fixed and takes nothing from
        // _rng, so moving this zone leaves the random layout as it is.
        _objects.Add(Obj(
            ("id", "enUpgradePad"), ("name", "Upgrade pad"), ("layer", "Trigger"), ("position", V(9, 0, 0.5)),
            ("components", List(
                Comp("BoxCollider", ("isTrigger", true), ("center", V(0, 0.5, 0)), ("size", V(3, 1, 3))),
                Comp("UpgradeDisplayTrigger", ("_display", Ref("enUpgradePanel")), ("_time", 0.3)),
                Comp("GroundSprite", ("size", V(3, 3)), ("shape", "Ring"), ("ringWidth", 0.14), ("color", "#BB6BD9")))),
            ("children", List(
                Obj(("id", "enUpgradeFloor"), ("position", V(0, 0.02, 0)), ("components", List(Comp("GroundSprite", ("size", V(3, 3)), ("color", "#BB6BD940"))))),
                Sign("enUpgradeSign", "sign.upgrades", "#BB6BD9E6")))));
        // HandsTrigger and FactoryShop both point back at this same object, which carries the ring
        // sprite and the collider they need. Splitting it into two objects means redirecting those
        // Refs.
        _objects.Add(Obj(
            ("id", "enPaverShopZone"), ("name", "Paver shop"), ("layer", "Trigger"), ("position", V(-16.5, 0, -1.6)),
            ("components", List(
                Comp("BoxCollider", ("isTrigger", true), ("center", V(0, 0.5, 0)), ("size", V(2.6, 1, 2.6))),
                Comp("GroundSprite", ("size", V(2.6, 2.6)), ("shape", "Ring"), ("ringWidth", 0.14), ("color", "#F2994A")),
                Comp("HandsTrigger", ("_sprite", Ref("enPaverShopZone")), ("_normalColor", "#F2994A"), ("_blockedColor", "#8A8A8A"), ("_myCollider", Ref("enPaverShopZone"))),
                Comp("FactoryShop", ("_trigger", Ref("enPaverShopZone"))))),
            ("children", List(Sign("enPaverShopSign", "sign.paver", "#F2994AE6")))));

        // Key goes into the ids and into _upgradeName, while Title is only the text shown, so
        // changing a key affects more than the wording.
        var rows = new List<(string Key, string Title)> { ("Speed", "shop.speed"), ("Capacity", "shop.capacity") };
        // Without a factory there are two rows and the panel is 410 high (110 + 150 * 2); with one
        // there are three and it is 560.
        if (HasFactory) rows.Add(("Factory", "shop.factory"));
        var rowObjects = new JsonArray
        {
            Obj(("id", "enUpgradeTitle"), ("components", List(Rect(0, 235, 900, 70), Label("shop.upgradesTitle", 36, false, "#C9C3B6")))),
        };
        // Rows step down by 150 and are 130 high, leaving 20 between them: y is 150, 0, then -150.
        for (int r = 0; r < rows.Count; r++) rowObjects.Add(UpgradeRow(rows[r].Key, rows[r].Title, 150 - 150 * r));
        // The button and highlight lists come from rows in the same order, using the id pattern
        // that UpgradeRow builds. The upgrade panel starts at alpha 0 with raycasts off, since an
        // invisible panel could otherwise still catch clicks.
        _objects.Add(Obj(
            ("id", "enShopUi"), ("layer", "UI"),
            ("components", List(Comp("Canvas", ("mode", "Screen"), ("referenceResolution", V(1080, 1920)), ("matchWidthOrHeight", 0.5)))),
            ("children", List(
                Obj(("id", "enUpgradePanel"),
                    ("components", List(
                        Comp("UIRect", ("anchorMin", V(0.5, 1)), ("anchorMax", V(0.5, 1)), ("pivot", V(0.5, 1)), ("anchoredPosition", V(0, -190)), ("sizeDelta", V(960, 110 + 150 * rows.Count))),
                        Comp("CanvasGroup", ("alpha", 0), ("blocksRaycasts", false)),
                        Comp("Image", ("shape", "RoundedRect"), ("color", "#1B1E24D9"), ("cornerRadius", 40)),
                        Comp("ShopKeys",
                            ("_buttons", Refs(rows.Select(r => $"enUp{r.Key}Button"))),
                            ("_highlights", Refs(rows.Select(r => $"enUp{r.Key}Mark"))),
                            ("_group", Ref("enUpgradePanel"))))),
                    ("children", rowObjects)),
                PaverPanel()))));
        // Both shops are placed on every call, so they are noted without a condition, unlike
        // ponds, which are noted only when one found room.
        _systems.Add("upgrade pad");
        _systems.Add("paver shop");
    }

    /// <summary>
    /// At 100 pixels per unit the 300 by 80 plate is 3 by 0.8 units, as wide as the upgrade pad.
    /// The child ids extend the given id, so that id must be unique in the level.
    /// </summary>
    private static JsonObject Sign(string id, string text, string color) => Obj(
        ("id", id), ("position", V(0, 1.6, 0)), ("rotation", V(45, 0, 0)),
        ("components", List(Comp("Canvas", ("mode", "World"), ("pixelsPerUnit", 100)), Comp("ScreenFacing"))),
        ("children", List(
            Obj(("id", id + "Back"), ("components", List(Comp("UIRect", ("sizeDelta", V(300, 80))), Comp("Image", ("shape", "RoundedRect"), ("color", color), ("cornerRadius", 26))))),
            Obj(("id", id + "Text"), ("components", List(Comp("UIRect", ("sizeDelta", V(300, 80))), Label(text, 44, true, null)))))));

    /// <summary>
    /// Builds a new node on every call, because a JsonNode can have only one parent and a shared
    /// one could not be added twice.
    /// </summary>
    private static JsonObject Rect(double x, double y, double w, double h) => Comp("UIRect", ("anchoredPosition", V(x, y)), ("sizeDelta", V(w, h)));

    /// <summary>
    /// Bold and colour are written only when asked for; otherwise the property is left out and the
    /// component's own default applies. The town labels use this too.
    /// </summary>
    private static JsonObject Label(string text, int size, bool bold, string? color)
    {
        var label = Comp("TextLabel", ("text", text), ("fontSize", size));
        if (bold) label["bold"] = true;
        if (color != null) label["color"] = color;
        return label;
    }

    /// <summary>
    /// One upgrade line: title, five circles and a price button, tied together by ids that start
    /// with "enUp" and the key, such as enUpSpeedButton.
    /// </summary>
    private static JsonObject UpgradeRow(string key, string title, double y)
    {
        string p = "enUp" + key;
        var children = new JsonArray
        {
            Obj(("id", p + "Mark"), ("active", false), ("components", List(Comp("UIRect", ("sizeDelta", V(890, 126))), Comp("Image", ("shape", "RoundedRect"), ("color", "#F2C94C40"), ("cornerRadius", 26), ("raycastTarget", false))))),
            Obj(("id", p + "Title"), ("components", List(Rect(-310, 0, 250, 70), Comp("TextLabel", ("text", title), ("fontSize", 38), ("bold", true), ("alignment", "Left"))))),
        };
        // Circles are 46 wide and 62 apart, running from x = -105 to 143. The count of five is
        // repeated in _circles below, and the two must agree.
        for (int c = 0; c < 5; c++)
            children.Add(Obj(("id", $"{p}C{c}"), ("components", List(Rect(-105 + 62 * c, 0, 46, 46), Comp("Image", ("shape", "Circle"), ("color", "#5A6275"))))));
        // A click calls Upgrade by name on the row object, where PlayerUpgradeDisplay sits. The
        // price starts empty and is handed to that component through _priceText.
        children.Add(Obj(("id", p + "Button"),
            ("components", List(Rect(320, 0, 210, 100), Comp("Image", ("shape", "RoundedRect"), ("color", "#27AE60"), ("cornerRadius", 30)),
                Comp("Button", ("onClick", List(Obj(("target", Ref(p)), ("method", "Upgrade"))))))),
            ("children", List(Obj(("id", p + "Price"), ("components", List(Comp("UIRect", ("sizeDelta", V(200, 90))), Label("", 46, true, null))))))));
        return Obj(("id", p),
            ("components", List(Rect(0, y, 900, 130),
                Comp("PlayerUpgradeDisplay", ("_upgradeName", key), ("_circles", Refs(Enumerable.Range(0, 5).Select(c => $"{p}C{c}"))),
                    ("_priceText", Ref(p + "Price")), ("_upgradeButton", Ref(p + "Button"))))),
            ("children", children));
    }

    /// <summary>
    /// Starts at scale 0 and is given to ShopKeys as _scaledPanel, where the upgrade panel uses a
    /// CanvasGroup and _group instead. The button has no onClick of its own: PaverUpgrade receives
    /// it by id, along with the level and cost texts.
    /// </summary>
    private static JsonObject PaverPanel() => Obj(
        ("id", "enPaverPanel"), ("scale", 0),
        ("components", List(
            Comp("UIRect", ("anchorMin", V(0.5, 1)), ("anchorMax", V(0.5, 1)), ("pivot", V(0.5, 1)), ("anchoredPosition", V(0, -190)), ("sizeDelta", V(760, 300))),
            Comp("Image", ("shape", "RoundedRect"), ("color", "#1B1E24D9"), ("cornerRadius", 40)),
            Comp("SaveInPrefs", ("_saveType", "Default"), ("parameter", "paver.width")),
            Comp("PaverUpgrade", ("_cost", List(80, 160, 320)), ("_width", List(1.0, 1.25, 1.5)), ("_upgradeButton", Ref("enPaverButton")), ("_lvlText", Ref("enPaverLevel")), ("_costText", Ref("enPaverCost"))),
            Comp("ShopKeys", ("_buttons", Refs(["enPaverButton"])), ("_scaledPanel", Ref("enPaverPanel"))))),
        ("children", List(
            Obj(("id", "enPaverTitle"), ("components", List(Rect(0, 105, 700, 60), Label("shop.paverTitle", 36, false, "#C9C3B6")))),
            Obj(("id", "enPaverLevel"), ("components", List(Rect(-190, 10, 320, 70), Label("lvl : 0", 48, true, null)))),
            Obj(("id", "enPaverCost"), ("components", List(Rect(-190, -70, 320, 60), Label("", 38, false, "#F2C94C")))),
            Obj(("id", "enPaverButton"),
                ("components", List(Rect(190, -30, 280, 130), Comp("Image", ("shape", "RoundedRect"), ("color", "#27AE60"), ("cornerRadius", 34)), Comp("Button"))),
                ("children", List(Obj(("id", "enPaverButtonText"), ("components", List(Comp("UIRect", ("sizeDelta", V(270, 120))), Label("shop.wider", 50, true, null))))))))));
}
