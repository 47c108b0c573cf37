
/*
 * Writes "label.hook" lines to a journal list, so a test can read back the order in which the
 * engine called its hooks. Recorders handed the same list interleave their entries in call order,
 * and the label tells them apart.
 */
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Tests.Support;

/// <summary>A component that writes each hook it receives, with its label, into a shared journal.</summary>
public class Recorder : Component
{
    public Recorder() : this("r", new List<string>()) { }

    public Recorder(string label, List<string> journal)
    {
        Label = label;
        Journal = journal;
    }

    public string Label { get; set; }

    public List<string> Journal { get; set; }

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    public override void OnCreated() => Note("Created");
    public override void OnEnabled() => Note("Enabled");
    public override void OnStart() => Note("Start");
    public override void OnPhysicsStep() => Note("Physics");
    public override void OnFrame() => Note("Frame");
    public override void OnAfterFrame() => Note("AfterFrame");
    public override void OnDisabled() => Note("Disabled");
    public override void OnDestroyed() => Note("Destroyed");
    /// <summary>
    /// Both directions share one hook, so the flag picks the word: with the default label, true
    /// writes "r.Paused" and false "r.Resumed".
    /// </summary>
    public override void OnApplicationPaused(bool paused) => Note(paused ? "Paused" : "Resumed");
}
