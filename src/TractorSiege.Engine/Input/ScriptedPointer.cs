using System.Numerics;

namespace TractorSiege.Engine.Input;

/// <summary>A pointer driven by code (tests, the autoplay driver), going through the same input path as a person.</summary>
public sealed class ScriptedPointer
{
    private readonly InputState input;

    /// <param name="input">The engine's input, which the pointer's events are queued on.</param>
    public ScriptedPointer(InputState input) => this.input = input;

    public bool IsDown { get; private set; }

    public Vector2 Position { get; private set; }

    public void Press(Vector2 position)
    {
        Position = position;
        IsDown = true;
        input.QueuePress(position);
    }

    public void MoveTo(Vector2 position)
    {
        Position = position;
        input.QueueMove(position);
    }

    public void Release()
    {
        IsDown = false;
        input.QueueRelease(Position);
    }

    public void Release(Vector2 position)
    {
        Position = position;
        Release();
    }

    public void Key(Key key)
    {
        input.QueueKey(key, true);
        input.QueueKey(key, false);
    }
}
