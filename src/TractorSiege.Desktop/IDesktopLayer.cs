
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Desktop;

/// <summary>
/// Something the desktop host draws or feeds every frame after the 3D world, in screen space
/// (the interface, the audio stream). Loaded after the window opens, unloaded before it closes.
/// </summary>
public interface IDesktopLayer
{
    /// <summary>Loads GPU or device resources; the window exists.</summary>
    void Load(GameEngine engine);

    /// <summary>Draws in screen space after the 3D pass, inside the frame's drawing.</summary>
    void Draw(GameEngine engine);

    /// <summary>After the frame is presented (audio streaming goes here).</summary>
    void AfterPresent(GameEngine engine);

    void Unload();
}
