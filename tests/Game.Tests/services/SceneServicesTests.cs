/*
 * Checks that injected scene services are in place before components run their creation step,
 * whatever the order of objects in the scene file. Both tests put the services object last and
 * something that depends on it first, then look at what the earlier object got.
 */
using DefaultNamespace;
using Game;

namespace Roadsmith.Game.Tests.Services;

public sealed class SceneServicesTests
{
    [Fact]
    public void EveryServiceIsFilledBeforeTheFirstCreationStepEvenAheadOfTheServicesInTheFile()
    {
        using var content = TestContent.SavingAll();
        using var game = content.NewGame();
        game.LoadJson(LevelScene.With(
            objects: """{ "id": "reader", "components": [ { "type": "ServiceReader" } ] }, """ + LevelScene.Worker(),
            servicesLast: true));

        var seen = game.Object("reader").GetComponent<ServiceReader>()!.SeenAtCreate;
        var services = game.Object("services");
        // The order must match the array that ServiceReader builds in OnCreate.
        Assert.Equal<object?>(
            [game.Object("worker").GetComponent<Wallet>(), services.GetComponent<UpgradeContainer>(), services.GetComponent<VictoryValidator>(), services.GetComponent<SaveFilter>()],
            seen);
    }

    [Fact]
    public void TheFilterIsReadyBeforeAWalletEarlierInTheFileLoadsItsSlot()
    {
        using var content = new TestContent((SaveType.Money, true));
        using var game = content.NewGame();
        game.Store.SetInt("money", 500);

        game.LoadJson(LevelScene.With(objects: LevelScene.Worker(startMoney: 20), servicesLast: true));

        // The 500 comes from the slot; 20 would mean that the wallet had kept its start money.
        Assert.Equal(500, game.Find<Wallet>().MoneyValue);
    }
}
