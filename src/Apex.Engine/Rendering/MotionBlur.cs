namespace Apex.Engine;

/// <summary>
/// The speed effect of a camera: streaks drawn over the picture, stronger with <see cref="blurAmount"/>
/// (0 none, 1 full). Put it on the camera whose view it marks; the bike sets the amount by speed.
/// </summary>
public sealed class MotionBlur : Component
{
    public float blurAmount;

    /// <summary>An object of effects (air rushing past) that the speed switches on and off with the streaks.</summary>
    public SceneObject? Aireffect;

    /// <summary>The amount this camera's picture gets now: 0 while disabled.</summary>
    public float Amount => IsActiveAndEnabled ? Mathx.Clamp01(blurAmount) : 0f;
}
