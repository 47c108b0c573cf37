namespace TractorSiege.Game.Content.Levels;

/// <summary>A level file that cannot be played, with every problem found in it.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(IReadOnlyList<LevelError> errors)
        : base(errors.Count == 1 ? errors[0].ToString() : $"{errors[0]} (and {errors.Count - 1} more)")
    {
        Errors = errors;
    }

    public IReadOnlyList<LevelError> Errors { get; }
}
