using System.Numerics;

namespace Roadsmith.Platform.Tests.Tweening;

public sealed class RotationTests
{
    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 1f - 1e-6f, $"expected {expected}, got {actual}");
    }

    public static TheoryData<Vector3, Vector3> RotationPairs => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 170, 0) },
        { new Vector3(10, 20, 30), new Vector3(-60, 250, 5) },
        // More than half a turn apart about y: the tween takes the 60° way round, not the 300° one.
        { new Vector3(0, 350, 0), new Vector3(0, 50, 0) },
    };

    [Theory]
    [MemberData(nameof(RotationPairs))]
    public void RotateFollowsTheSlerpAndOvershootsAlongTheSameArc(Vector3 fromEuler, Vector3 toEuler)
    {
        using var s = new TweenScene();
        var from = MathX.Euler(fromEuler);
        // The negated quaternion is the same rotation; the tween must not take the long way for it.
        var to = -MathX.Euler(toEuler);
        s.Other.Transform.Rotation = from;
        s.Tweens.Rotate(s.Other, to, 1f).SetEase(Ease.OutBack);

        s.Seconds(0.5f);
        SameRotation(Quaternion.Slerp(from, to, 1.0876975f), s.Other.Transform.Rotation);
        s.Seconds(0.5f);
        SameRotation(to, s.Other.Transform.Rotation);
    }

    [Fact]
    public void RotateEulerTurnsEachAxisOnItsOwn()
    {
        using var s = new TweenScene();
        s.Other.Transform.LocalRotation = MathX.Euler(10, 20, 30);
        var start = s.Other.Transform.LocalEulerAngles;
        var to = new Vector3(-60, 250, 5);
        s.Tweens.RotateEuler(s.Other, to, 1f);

        s.Seconds(0.5f);
        SameRotation(MathX.Euler(Vector3.Lerp(start, to, 0.5f)), s.Other.Transform.LocalRotation);
        s.Seconds(0.5f);
        SameRotation(MathX.Euler(to), s.Other.Transform.LocalRotation);
    }
}
