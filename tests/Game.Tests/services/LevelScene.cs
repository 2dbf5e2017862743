namespace Roadsmith.Game.Tests.Services;

/// <summary>Scene files for tests: the level's services object followed by the objects a test is about.</summary>
public static class LevelScene
{
    /// <summary>
    /// A scene whose first object ("services") holds the save filter on "Save Settings", the validator and
    /// the upgrade container with their installers; <paramref name="validator"/> and <paramref name="upgrades"/>
    /// are extra JSON fields for those two, <paramref name="objects"/> the JSON objects that follow.
    /// </summary>
    public static string With(string objects = "", string validator = "", string upgrades = "", bool servicesLast = false)
    {
        string services = $$"""
            { "id": "services", "components": [
              { "type": "SaveFilter", "_settings": "Save Settings" },
              { "type": "SaveFilterInstaller", "_instance": "@services" },
              { "type": "VictoryValidator"{{Fields(validator)}} },
              { "type": "VictoryValidatorInstaller", "_instance": "@services" },
              { "type": "UpgradeContainer"{{Fields(upgrades)}} },
              { "type": "UpgradeContainerInstaller", "_instance": "@services" } ] }
            """;
        if (objects.Length == 0) return $$"""{ "objects": [ {{services}} ] }""";
        return servicesLast
            ? $$"""{ "objects": [ {{objects}}, {{services}} ] }"""
            : $$"""{ "objects": [ {{services}}, {{objects}} ] }""";
    }

    /// <summary>A worker object "worker" with a wallet and its save slot, and the wallet's installer.</summary>
    public static string Worker(int startMoney = 0, string parameter = "money", string saveType = "Money") => $$"""
        { "id": "worker", "components": [
          { "type": "Wallet", "_moneyText": "@label", "_startMoney": {{startMoney}} },
          { "type": "SaveInPrefs", "_saveType": "{{saveType}}", "parameter": "{{parameter}}" },
          { "type": "WalletInstaller", "_instance": "@worker" } ],
          "children": [ { "id": "label", "components": [ { "type": "TextLabel" } ] } ] }
        """;

    private static string Fields(string fields) => fields.Length == 0 ? "" : ", " + fields;
}
