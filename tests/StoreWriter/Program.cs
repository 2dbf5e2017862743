using System.Diagnostics;
using Roadsmith.StoreWriter;

// Usage: StoreWriter <folder> [pave]. Writes bursts with commits back to back until killed; with
// "pave", plays the game's first level by autoplay on a store in the folder instead. It says "ready"
// once the first commit is on disk, so a kill after that always has a completed commit to fall back to.
var folder = args[0];
if (args is [_, "pave"])
{
    Paving.Run(folder);
    return;
}
var log = new GameLog { Sink = e => Console.Error.WriteLine(e.Message) };
var backend = SqliteStoreBackend.Open(Path.Combine(folder, SqliteStoreBackend.FileName), log);
var store = new PreferencesStore(backend, log, commitIntervalSeconds: 0);
var texture = new BurstTexture();
var clock = Stopwatch.StartNew();
var last = 0.0;
for (var burst = 1; ; burst++)
{
    for (var i = 0; i < Burst.Keys; i++)
    {
        store.SetInt(Burst.IntKey(i), burst);
        store.SetString(Burst.TextKey(i), Burst.Text(burst, i));
    }
    texture.Burst = burst;
    store.SetDeferred(Burst.TextureKey, texture);

    var now = clock.Elapsed.TotalSeconds;
    store.Tick(now - last);
    last = now;
    if (burst == 1)
    {
        store.Flush();
        Console.WriteLine(Burst.ReadyLine);
        Console.Out.Flush();
    }
}

internal sealed class BurstTexture : IDeferredValue
{
    public int Burst { get; set; }

    public object Capture() => Burst;

    public string Encode(object captured) => Roadsmith.StoreWriter.Burst.Texture((int)captured);
}
