namespace TractorSiege.Engine.UI;

/// <summary>The procedural sprites an <see cref="Image"/> can show: plain shapes and a small icon set drawn by code.</summary>
public enum SpriteShape : byte
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Coin,
    Gear,
    SpeakerOn,
    SpeakerOff,
    NoteOn,
    NoteOff,
    VibrationOn,
    VibrationOff,
    Arrow,
    Check,
    Pause,
}
