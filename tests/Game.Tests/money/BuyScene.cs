using System.Numerics;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Money;

/// <summary>
/// A level for the buy zone tests: the services, a worker "worker" with a wallet and a body standing away
/// from everything, and a zone "zone" under "area" with a cost label, sprites and selling objects "gateA" and
/// "gateB" (inactive children of the zone). A recorder placed before the zone hears every OnBuy, also one
/// raised during the zone's creation. Frames are one physics step long.
/// </summary>
public sealed class BuyScene : IDisposable
{
    public static readonly Vector3 Away = new(0f, 0f, -40f);
    public static readonly Vector3 Inside = new(0f, 0f, 10f);

    private readonly TestContent _content;

    public BuyScene(bool saveBuys = true)
    {
        _content = new TestContent(
            (SaveType.Money, true), (SaveType.Buys, saveBuys), (SaveType.BuysWithProgress, saveBuys));
        Game = _content.NewGame();
        Game.FrameTime = GameTime.PhysicsStep;
    }

    public TestGame Game { get; }
    public Wallet Wallet => Game.Object("worker").GetComponent<Wallet>()!;
    public BuyRecorder Recorder => Game.Find<BuyRecorder>();
    public BuyObject? Zone => Game.Scene.FindByFileId("zone")?.GetComponent<BuyObject>();
    public SceneObject Sprites => Game.Object("sprites");
    public string Label => Game.Object("costLabel").GetComponent<TextLabel>()!.Text;
    public Image Progress => Game.Object("progress").GetComponent<Image>()!;

    /// <summary>Loads the level with a zone of the given type; <paramref name="zoneFields"/> are extra JSON fields of the zone component.</summary>
    /// <remarks>
    /// <paramref name="zoneComponents"/> and <paramref name="zoneChildren"/> add JSON components and children to the
    /// zone; <paramref name="gateB"/> replaces the components of "gateB".
    /// </remarks>
    public void Load(int money, string zoneType = "BuyObject", int cost = 100, string zoneFields = "", string selling = "\"@gateA\", \"@gateB\"",
        string zoneComponents = "", string zoneChildren = "", string gateB = "")
    {
        string saveType = zoneType == "BuyObject" ? "Buys" : "BuysWithProgress";
        Game.LoadJson(LevelScene.With($$"""
            { "id": "worker", "tag": "Player", "layer": "Player", "position": [0, 0, -40], "components": [
              { "type": "Rigidbody", "isKinematic": true },
              { "type": "BoxCollider", "isTrigger": true, "center": [0, 0.9, 0], "size": [0.6, 1.8, 0.6] },
              { "type": "Wallet", "_startMoney": {{money}} },
              { "type": "SaveInPrefs", "_saveType": "Money", "parameter": "money" },
              { "type": "WalletInstaller", "_instance": "@worker" } ] },
            { "id": "recorder", "components": [ { "type": "BuyRecorder", "_zone": "@zone" } ] },
            { "id": "area", "children": [
              { "id": "zone", "layer": "Trigger", "position": [0, 0, 10], "components": [
                { "type": "BoxCollider", "isTrigger": true, "center": [0, 0.5, 0], "size": [3, 1, 3] },
                { "type": "WalletTrigger", "_myCollider": "@zone" },
                { "type": "SaveInPrefs", "_saveType": "{{saveType}}", "parameter": "zone" },
                { "type": "{{zoneType}}", "_cost": {{cost}}, "_costText": "@costLabel", "_sprites": "@sprites",
                  "_sellingObjects": [{{selling}}]{{(zoneFields.Length > 0 ? ", " + zoneFields : "")}} }{{(zoneComponents.Length > 0 ? ", " + zoneComponents : "")}} ],
                "children": [
                  { "id": "sprites", "children": [
                    { "id": "progress", "components": [ { "type": "Image", "fillMethod": "Radial360" } ] } ] },
                  { "id": "costLabel", "components": [ { "type": "TextLabel" } ] },
                  { "id": "gateA", "active": false, "scale": [2, 1, 2] },
                  { "id": "gateB", "active": false, "components": [ {{gateB}} ] }{{(zoneChildren.Length > 0 ? ", " + zoneChildren : "")}} ] } ] }
            """));
    }

    public void Enter() => Game.Object("worker").Transform.Position = Inside;

    public void Leave() => Game.Object("worker").Transform.Position = Away;

    public void Seconds(float seconds) => Game.Seconds(seconds);

    public void Dispose()
    {
        Game.Dispose();
        _content.Dispose();
    }
}

/// <summary>Notes every purchase of its zone, from its own creation on (so before the zone's).</summary>
public sealed class BuyRecorder : Component
{
    [Scene] private BuyObject? _zone;

    public List<BuyObject> Bought { get; } = new();

    protected override void OnCreate()
    {
        if (_zone != null) _zone.OnBuy += Bought.Add;
    }
}
