using System.Numerics;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Engine.Input;

/// <summary>A pointer driven by code (tests, the autoplay driver), going through the same input path as a person.</summary>
public sealed class ScriptedPointer
{
    private readonly GameEngine engine;

    public ScriptedPointer(GameEngine engine) => this.engine = engine;

    public bool IsDown { get; private set; }

    public Vector2 Position { get; private set; }

    public void Press(Vector2 position)
    {
        Position = position;
        IsDown = true;
        engine.Input.QueuePress(position);
    }

    public void MoveTo(Vector2 position)
    {
        Position = position;
        engine.Input.QueueMove(position);
    }

    public void Release()
    {
        IsDown = false;
        engine.Input.QueueRelease(Position);
    }

    public void Release(Vector2 position)
    {
        Position = position;
        Release();
    }

    public void Key(Key key)
    {
        engine.Input.QueueKey(key, true);
        engine.Input.QueueKey(key, false);
    }
}
