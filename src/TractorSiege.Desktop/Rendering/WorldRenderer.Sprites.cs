/*
 * Draws soft ground shadows and camera-facing particles as blended quads through rlgl's batch.
 * Each frame BeginShadows resets the list, NoteShadow adds the casters that qualify, and
 * DrawShadows emits them; DrawParticles reads its systems directly. Both passes build their quads
 * with Quad, which mirrors X and also records them when a capture is running. LoadSprites must
 * have made the two textures first, and the frustum must already be this frame's when shadows are
 * noted.
 */
using System.Numerics;
using Raylib_cs;
using TractorSiege.Engine.Rendering;
using EngineCamera = TractorSiege.Engine.Rendering.Camera;

namespace TractorSiege.Desktop.Rendering;

// Blob shadows and particles: textured quads in one batch each, with the default shader.
internal sealed partial class WorldRenderer
{
    private Texture2D blob;
    private Texture2D soft;

    private void LoadSprites()
    {
        // Black with a centre alpha of 150, so even a shadow at full strength darkens the ground
        // by only about 59 percent (150 / 255).
        var shadowImage = Raylib.GenImageGradientRadial(64, 64, 0f, new Color((byte)0, (byte)0, (byte)0, (byte)150), new Color((byte)0, (byte)0, (byte)0, (byte)0));
        blob = Raylib.LoadTextureFromImage(shadowImage);
        Raylib.UnloadImage(shadowImage);
        // White, so the vertex colour alone tints it. The density of 0.35 keeps the inner 35
        // percent of the radius solid before the fade begins.
        var particleImage = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Color((byte)255, (byte)255, (byte)255, (byte)255), new Color((byte)255, (byte)255, (byte)255, (byte)0));
        soft = Raylib.LoadTextureFromImage(particleImage);
        Raylib.UnloadImage(particleImage);
        Raylib.SetTextureFilter(blob, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(soft, TextureFilter.Bilinear);
    }

    private void UnloadSprites()
    {
        Raylib.UnloadTexture(blob);
        Raylib.UnloadTexture(soft);
    }

    // How far a shadow reaches past its caster's footprint, and the least half-size of one.
    private const float ShadowSpread = 1.25f;
    private const float MinShadowRadius = 0.18f;

    // This frame's shadows, noted during the renderer walk: centre x, centre z, half sizes, and strength.
    private Vector4[] shadowQuads = new Vector4[64];
    /// <summary>
    /// Runs parallel to shadowQuads: the same index is the same shadow, both grow together, and
    /// only the first shadowCount entries belong to this frame.
    /// </summary>
    private byte[] shadowAlpha = new byte[64];
    private int shadowCount;
    private float shadowGround;
    private float shadowFade;

    private void BeginShadows(RenderWorld world)
    {
        shadowCount = 0;
        shadowGround = world.ShadowGroundHeight;
        // The floor keeps the division in NoteShadow away from zero.
        shadowFade = System.Math.Max(0.01f, world.ShadowFadeHeight);
    }

    private void NoteShadow((Vector3 Min, Vector3 Max) bounds)
    {
        var (min, max) = bounds;
        var ground = shadowGround;
        // Things sunk into the ground or lying flat on it are the ground, not casters.
        if (min.Y < ground - 0.25f || max.Y - min.Y < 0.05f) return;
        // Fades as the caster's underside rises: with a fade height of 4, an underside 1 above the
        // ground gives 0.75, stored as alpha 191, and at 4 there is no shadow. An underside
        // slightly below ground gives more than 1, which is clamped when stored.
        var strength = 1f - (min.Y - ground) / shadowFade;
        if (strength <= 0f) return;
        var centre = (min + max) * 0.5f;
        // An oval over the caster's footprint: a fence rail casts a thin strip, not a wide disc.
        var halfX = System.Math.Max((max.X - min.X) * 0.5f * ShadowSpread, MinShadowRadius);
        // A rail 2 long and 0.1 thick gets half sizes of 1.25 and 0.18, since 0.0625 is below the
        // minimum.
        var halfZ = System.Math.Max((max.Z - min.Z) * 0.5f * ShadowSpread, MinShadowRadius);
        // Tests the shadow's own place on the ground, not the caster's. The larger half size is
        // radius enough, because the texture is transparent in the quad's corners.
        if (!frustum.Contains(new Vector3(centre.X, ground, centre.Z), System.Math.Max(halfX, halfZ))) return;
        if (shadowCount == shadowQuads.Length)
        {
            Array.Resize(ref shadowQuads, shadowCount * 2);
            Array.Resize(ref shadowAlpha, shadowCount * 2);
        }
        shadowQuads[shadowCount] = new Vector4(centre.X, centre.Z, halfX, halfZ);
        shadowAlpha[shadowCount] = (byte)(System.Math.Clamp(strength, 0f, 1f) * 255f);
        shadowCount++;
    }

    private void DrawShadows()
    {
        if (shadowCount == 0) return;
        // rlgl queues vertices but changes GL state at once, so whatever is pending must be drawn
        // before the state changes.
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested but not written, so overlapping shadows blend instead of cutting
        // each other off.
        Rlgl.DisableDepthMask();
        // After the X mirror these quads wind to face downwards and would be culled when seen from
        // above.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Lifted slightly so the quads do not flicker against ground at the same height.
        var y = shadowGround + 0.02f;
        for (var i = 0; i < shadowCount; i++)
        {
            var (x, z, halfX, halfZ) = (shadowQuads[i].X, shadowQuads[i].Y, shadowQuads[i].Z, shadowQuads[i].W);
            Quad(new Vector3(x - halfX, y, z - halfZ), new Vector3(2 * halfX, 0, 0), new Vector3(0, 0, 2 * halfZ), new Color((byte)255, (byte)255, (byte)255, shadowAlpha[i]), false);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Draws the quads while their state still holds; restoring it first would make them write
        // depth and be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(RenderWorld world, EngineCamera camera)
    {
        var systems = world.ParticleSystems;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var started = false;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            if (particles.Length == 0) continue;
            // State is changed once, at the first system with particles, so all systems share one
            // batch and an empty frame costs no flush. Particles are drawn in list order, without
            // depth sorting.
            if (!started)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(soft.Id);
                Rlgl.Begin(DrawMode.Quads);
                started = true;
            }
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var size = system.SizeOf(p);
                if (size <= 0f) continue;
                var half = size * 0.5f;
                // Stepping back half a size along both camera axes centres the quad on the
                // particle: for size 0.4, the corner lies 0.2 left and 0.2 down.
                var corner = p.Position - right * half - up * half;
                Quad(corner, right * size, up * size, ToColor(system.ColorOf(p)), true);
            }
        }
        if (!started) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // One textured quad from a corner and two edges, given in engine coordinates.
    private void Quad(Vector3 corner, Vector3 edgeU, Vector3 edgeV, Color color, bool particle)
    {
        capture?.Quads.Add(new FrameCapture.Quad(Flip(corner), Flip(corner + edgeV), Flip(corner + edgeU + edgeV), Flip(corner + edgeU), color, particle));
        // Flushes a batch without room for four more vertices. It has to come before the first of
        // them, so that no quad is split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(corner, 0f, 0f);
        Vertex(corner + edgeV, 0f, 1f);
        Vertex(corner + edgeU + edgeV, 1f, 1f);
        Vertex(corner + edgeU, 1f, 0f);
    }

    /// <summary>
    /// Must mirror exactly as Vertex does, or captured quads would differ from the drawn ones.
    /// </summary>
    private static Vector3 Flip(Vector3 p) => new(-p.X, p.Y, p.Z);

    private static void Vertex(Vector3 p, float u, float v)
    {
        // rlgl attaches the current texture coordinate to the next vertex, so it is set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(-p.X, p.Y, p.Z);
    }
}
