using System.Collections;

namespace Roadsmith.Platform.Tests.Core;

/// <summary>Stands still in the hook it is told to, until let go: a frame that does not end.</summary>
public sealed class Hang : Component
{
    [Scene] public bool inRoutine;
    public ManualResetEventSlim? LetGo;
    public bool Armed;

    protected internal override void OnStart()
    {
        if (inRoutine) StartRoutine(Wait());
    }

    protected internal override void OnFrame()
    {
        if (!inRoutine && Armed) LetGo!.Wait();
    }

    private IEnumerator Wait()
    {
        while (true)
        {
            if (Armed) LetGo!.Wait();
            yield return null;
        }
    }
}
