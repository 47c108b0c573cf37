using TractorSiege.Desktop;

namespace TractorSiege.EndToEnd.Tests.Desktop;

/// <summary>A test that needs a display; reported as skipped where none can be reached (run it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.IsAvailable()) Skip = "No display found; run under xvfb-run to draw in a window.";
    }
}
