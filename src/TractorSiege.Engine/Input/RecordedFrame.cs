namespace TractorSiege.Engine.Input;

/// <summary>One frame of a recording: what the input sources gave, the real time it followed, the window's size and focus.</summary>
public struct RecordedFrame
{
    public InputFrame Input;
    public float RealDelta;
    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>The application was paused (the window had lost the focus or was minimised).</summary>
    public bool Paused;
}
