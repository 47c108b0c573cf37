// Analyser findings kept on purpose, one member at a time, each with its reason.
// Project-wide suppressions live in the repository's .editorconfig.

using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "The end line's trigger handler, called on the component whose trigger the player enters.",
    Scope = "member", Target = "~M:TractorSiege.Game.Flow.EndLineManager.OnPlayerEnter(TractorSiege.Engine.Physics.Collider)")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "A level-end button's handler, wired to this component's instance.",
    Scope = "member", Target = "~M:TractorSiege.Game.Flow.GameLevelManager.OnNextLevel")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "A level-end button's handler, wired to this component's instance.",
    Scope = "member", Target = "~M:TractorSiege.Game.Flow.GameLevelManager.OnPlayAgain")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "Read through the live level manager, whose progress it reports.",
    Scope = "member", Target = "~M:TractorSiege.Game.Flow.LevelManager.GetCurLevel~System.Int32")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "The level manager's hook, called on the manager at each level start.",
    Scope = "member", Target = "~M:TractorSiege.Game.Flow.LevelManager.OnLevelStarted(System.Int32)")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "A weapon's angle rule, read from the weapon data a shooter holds.",
    Scope = "member", Target = "~M:TractorSiege.Game.Combat.WeaponData.GetLowestAngle~System.Int32")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "A weapon's angle rule, read from the weapon data a shooter holds.",
    Scope = "member", Target = "~M:TractorSiege.Game.Combat.WeaponData.GetRandomAngle(TractorSiege.Engine.Core.RandomStream)~System.Int32")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "A weapon's angle rule, read from the weapon data a shooter holds.",
    Scope = "member", Target = "~M:TractorSiege.Game.Combat.WeaponData.GetRandomAngle~System.Int32")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "A routine the tower starts on itself, as every component's routines are.",
    Scope = "member", Target = "~M:TractorSiege.Game.Combat.TowerDestruction.C_ResetTime~System.Collections.IEnumerator")]

[assembly: SuppressMessage("Naming", "CA1716:Identifiers should not match keywords",
    Justification = "The game's shared vocabulary is consumed from C# only; the name says what the folder holds.",
    Scope = "namespace", Target = "~N:TractorSiege.Game.Shared")]
