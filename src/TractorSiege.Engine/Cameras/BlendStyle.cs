namespace TractorSiege.Engine.Cameras;

/// <summary>How the view moves from one shown camera to the next.</summary>
public enum BlendStyle : byte
{
    /// <summary>At once.</summary>
    Cut,
    /// <summary>Slow start and slow finish.</summary>
    EaseInOut,
    /// <summary>Slow start, then straight on.</summary>
    EaseIn,
    /// <summary>Straight start, slow finish.</summary>
    EaseOut,
    /// <summary>Slow start, fast finish.</summary>
    HardIn,
    /// <summary>Fast start, slow finish.</summary>
    HardOut,
    Linear,
    /// <summary>Shaped by <see cref="CameraBlend.CustomCurve"/> over 0 to 1.</summary>
    Custom,
}
