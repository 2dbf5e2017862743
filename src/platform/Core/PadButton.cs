namespace Roadsmith.Platform.Core;

/// <summary>A gamepad's buttons by where they sit: A is the lower face button, B the right one.</summary>
public enum PadButton
{
    None = 0,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Select, Start,
}
