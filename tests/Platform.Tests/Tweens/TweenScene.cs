using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Tweening;

/// <summary>
/// A small scene for tween tests: a target under a moved and turned parent (so world and local values
/// differ), a canvas group on the target and a second, unrelated object. Frames are 0.05 s.
/// </summary>
internal sealed class TweenScene : IDisposable
{
    public const float Step = 0.05f;

    public TweenScene()
    {
        Game = new TestGame();
        Game.Build(scene =>
        {
            Parent = scene.CreateObject("parent");
            Parent.Transform.LocalPosition = new Vector3(10, 0, 0);
            Parent.Transform.LocalRotation = MathX.Euler(0, 30, 0);
            Target = scene.CreateObject("target", Parent.Transform);
            Target.Transform.LocalPosition = new Vector3(1, 2, 3);
            Group = Target.AddComponent<CanvasGroup>();
            Other = scene.CreateObject("other");
        });
        Tweens = Game.Context.GetSystem<Roadsmith.Platform.Tweens.Tweens>();
    }

    public TestGame Game { get; }
    public Roadsmith.Platform.Tweens.Tweens Tweens { get; }
    public SceneObject Parent { get; private set; } = null!;
    public SceneObject Target { get; private set; } = null!;
    public SceneObject Other { get; private set; } = null!;
    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>Where value tweens in the tests write what they are handed.</summary>
    public float LastValue { get; set; }

    public void Frames(int count) => Game.Frames(count, Step);

    /// <summary>Runs whole frames for this many seconds.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    public void Dispose() => Game.Dispose();
}
