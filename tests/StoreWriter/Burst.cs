namespace Roadsmith.StoreWriter;

/// <summary>
/// What one burst writes. Shared by the writer and the crash test, so the test can tell a value that a
/// whole burst wrote from a torn or garbled one.
/// </summary>
internal static class Burst
{
    public const int Keys = 200;
    public const string TextureKey = "road.texture";
    public const string ReadyLine = "ready";

    /// <summary>Said by the paving writer once the game holds money, i.e. paving has paid.</summary>
    public const string PaidLine = "paid";

    // What the paving writer stores besides the game's own keys: copies of the balance and the level.
    public const string MoneyKey = "money";
    public const string MoneyWitness = "drill.money";
    public const string LevelWitness = "drill.level";

    public static string IntKey(int i) => $"count.{i}";

    public static string TextKey(int i) => $"label.{i}";

    // Long enough that a commit spans many pages, so a kill can land half-way through writing one.
    public static string Text(int burst, int i) =>
        $"burst {burst} key {i} " + new string((char)('a' + (burst + i) % 26), 600);

    public static string Texture(int burst)
    {
        var texels = new byte[3000];
        for (var j = 0; j < texels.Length; j++) texels[j] = (byte)(burst * 31 + j);
        return Convert.ToBase64String(texels);
    }
}
