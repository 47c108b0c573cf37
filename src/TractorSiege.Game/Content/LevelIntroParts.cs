using TractorSiege.Engine.Cameras;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Content;

/// <summary>The pieces of one level-start flyover built by <see cref="LevelIntroFactory"/>.</summary>
public sealed class LevelIntroParts
{
    public required VirtualCamera Camera { get; init; }
    public required SplineFollower Path { get; init; }
    public required Cutscene Cutscene { get; init; }
    public required IntroSkip Skip { get; init; }
}
