/*
 * Draws small scenes through a DesktopHost and judges them by the pixels of saved screenshots and
 * by the host's counters for draw calls, culled renderers, instanced batches and merged chunks. A
 * test builds its engine with WindowScene, opens a host over it and steps frames by hand. A
 * screenshot is requested first and read only after one more RunFrame. Find boils a picture down
 * to how many pixels match a colour, where they lie and how many shades they have, while Differing
 * compares two pictures pixel by pixel.
 */
using System.Numerics;
using Raylib_cs;
using TractorSiege.Desktop;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;
using Xunit.Abstractions;

namespace TractorSiege.EndToEnd.Tests.Desktop;

public sealed class WindowRenderingTests(ITestOutputHelper output)
{
    private static readonly Vector4 Red = new(0.9f, 0.12f, 0.1f, 1f);
    private static readonly Vector4 Blue = new(0.1f, 0.2f, 0.95f, 1f);

    [WindowFact]
    public void Screenshot_ShowsWorldAxesAndLitFaces_CameraBehindOriginLookingAlongZ()
    {
        var path = WindowScene.OutputPath("axes.png");
        // The output folder outlives a run, so a picture left from last time could pass for a new
        // one. Deleting a file that is not there does nothing.
        File.Delete(path);
        using (var engine = WindowScene.NewEngine())
        {
            // Looking at the origin from z = -6 puts +Z away from the viewer, and the height of 3
            // tilts the view down, so things farther off on the ground show higher in the picture.
            WindowScene.AddCamera(engine, new Vector3(0f, 3f, -6f), Vector3.Zero);
            WindowScene.Ground(engine, new Vector4(0.45f, 0.7f, 0.35f, 1f));
            WindowScene.Box(engine, "Red at +X", new Vector3(1.6f, 0.5f, 0f), Red, yaw: 35f);
            WindowScene.Box(engine, "Blue at +Z", new Vector3(0f, 0.5f, 6f), Blue, yaw: 35f);
            // Disposed at the end of the block, before the engine it draws, and both are gone by
            // the time the picture is read.
            using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
            host.Open();
            for (var i = 0; i < 3; i++) host.RunFrame();
            host.RequestScreenshot(path);
            host.RunFrame();
            Assert.Equal(path, host.LastScreenshot);
        }
        output.WriteLine($"screenshot: {path}");

        var (width, height, pixels) = WindowScene.ReadPng(path);
        // The options set no size, so this also pins the default of 540 wide by 960 high. The
        // checks below then split the picture at x = 270 and y = 480.
        Assert.Equal((540, 960), (width, height));
        // The margins between channels do the sorting: the ground colour is strongest in green, so
        // it cannot match red or blue however brightly it is lit.
        var red = Find(pixels, width, c => c.R > 110 && c.R > c.G + 60 && c.R > c.B + 60);
        var blue = Find(pixels, width, c => c.B > 100 && c.B > c.G + 60 && c.B > c.R + 50);
        output.WriteLine($"red: {red.Count} px at ({red.X:0}, {red.Y:0}), {red.Shades} shades; blue: {blue.Count} px at ({blue.X:0}, {blue.Y:0})");

        Assert.True(red.Count > 200, "the red cube is not on screen");
        Assert.True(blue.Count > 100, "the blue cube is not on screen");
        Assert.True(red.X > width / 2f, $"the cube at +X shows at x = {red.X:0}, not in the right half");
        // Rows are counted from the top, so a smaller Y is higher up.
        Assert.True(blue.Y < height / 2f, $"the cube at +Z shows at y = {blue.Y:0}, not above the middle");
        // A tenth of 540 allows 54 pixels to either side of x = 270.
        Assert.True(System.Math.Abs(blue.X - width / 2f) < width * 0.1f, "the cube straight ahead is not centred");
        // The yaw of 35 degrees turns more than one side toward the camera. Faces lit at different
        // angles get different shades, while unlit ones would all share a single shade.
        Assert.True(red.Shades >= 2, "the red cube's faces all have one shade: the light does nothing");
    }

    /// <summary>
    /// The frame rates are only reported, since they depend on the machine. What can fail the test
    /// is the number of culled renderers, batches and draw calls.
    /// </summary>
    [WindowFact]
    public void ThreeHundredBoxes_DrawnOneByOneAndInstanced_ReportFramesPerSecond()
    {
        var path = WindowScene.OutputPath("boxes.png");
        using var engine = WindowScene.NewEngine();
        WindowScene.AddCamera(engine, new Vector3(0f, 26f, -12f), new Vector3(0f, 0f, 12f));
        WindowScene.Ground(engine, new Vector4(0.45f, 0.7f, 0.35f, 1f));
        // Lays out 20 rows of 15, with x from -8.4 to 8.4 and z from 0 to 22.8. Box 47 has 47 % 15
        // = 2 and 47 / 15 = 3, so it stands at x = (2 - 7) * 1.2 = -6 and z = 3.6.
        for (var i = 0; i < 300; i++)
            WindowScene.Box(engine, $"Box {i}", new Vector3((i % 15 - 7) * 1.2f, 0.5f, (i / 15) * 1.2f), new Vector4(0.9f, 0.55f, 0.2f, 1f), yaw: i * 7f);
        using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
        host.Open();
        host.MergeStillScenery = false; // the boxes stand still: merged, they would be a few draws either way

        // Runs 30 frames after the switch and then clears the times, so the rate comes from the
        // 240 frames that follow and not from the change of mode or the mode before it. The host's
        // Last counters are left describing the final measured frame.
        double Measure(bool instanced)
        {
            host.UseInstancing = instanced;
            for (var i = 0; i < 30; i++) host.RunFrame();
            host.FrameTimes.Clear();
            for (var i = 0; i < 240; i++) host.RunFrame();
            return host.FrameTimes.FramesPerSecond;
        }

        var oneByOne = Measure(false);
        // With nothing culled, all 300 boxes reach the drawing code, which the count of at least
        // 300 calls below relies on.
        Assert.Equal(0, host.LastCulled);
        Assert.Equal(0, host.LastInstancedBatches);
        Assert.True(host.LastDrawCalls >= 300, $"{host.LastDrawCalls} draw calls for 300 boxes one by one");
        var instanced = Measure(true);
        // The boxes share one shape and one colour and differ only in where they stand and how
        // they are turned, so a single batch has to hold them all.
        Assert.Equal(1, host.LastInstancedBatches);
        Assert.True(host.LastDrawCalls < 10, $"{host.LastDrawCalls} draw calls with instancing");
        host.RequestScreenshot(path);
        host.RunFrame();
        output.WriteLine($"300 lit boxes at 540 x 960: {oneByOne:0} fps one by one, {instanced:0} fps instanced; screenshot: {path}");
        // Appends, so figures from successive runs collect in one file and can be compared.
        File.AppendAllText(WindowScene.OutputPath("fps.txt"), $"{DateTime.UtcNow:O} one-by-one {oneByOne:0.0} fps, instanced {instanced:0.0} fps\n");
    }

    [WindowFact]
    public void StillScenery_MergedIntoChunks_LooksAsDrawnOneByOne_AndAMovedPieceLeavesItsChunk()
    {
        using var engine = WindowScene.NewEngine();
        WindowScene.AddCamera(engine, new Vector3(0f, 9f, -10f), new Vector3(0f, 0f, 6f));
        WindowScene.Ground(engine, new Vector4(0.45f, 0.7f, 0.35f, 1f));
        var boxes = new List<MeshRenderer>();
        // Makes 5 rows of 8 with alternating colours and heights of 0.5, 0.9 and 1.3 in turn, so a
        // merge that mixed up colour, turn or scale would show. Box 11 is blue, stands at x = -0.8
        // and z = 1.8, is turned by 121 and is 1.3 high.
        for (var i = 0; i < 40; i++)
            boxes.Add(WindowScene.Box(engine, $"Box {i}", new Vector3((i % 8 - 3.5f) * 1.6f, 0.5f, (i / 8) * 1.8f), i % 2 == 0 ? Red : Blue, yaw: i * 11f, scale: new Vector3(1f, 0.5f + i % 3 * 0.4f, 0.8f)));
        // Batching is off so that the unmerged run gives a true count of one-by-one draws to hold
        // the merged count against.
        using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true, BatchDraws = false });
        host.Open();

        // Switches merging, lets the scene settle and returns the pixels of the next frame. That
        // frame is the last one run, so LastDrawCalls and LastMergedChunks read after a call
        // belong to the picture it returned.
        Color[] Picture(bool merged, string name)
        {
            host.MergeStillScenery = merged;
            for (var i = 0; i < 40; i++) host.RunFrame(); // long enough for still renderers to settle
            var path = WindowScene.OutputPath(name);
            host.RequestScreenshot(path);
            host.RunFrame();
            return WindowScene.ReadPng(path).Pixels;
        }

        var plain = Picture(false, "scenery-plain.png");
        // Has to be kept now, because the next Picture call overwrites the counter.
        var plainCalls = host.LastDrawCalls;
        var merged = Picture(true, "scenery-merged.png");
        output.WriteLine($"{plainCalls} draw calls one by one, {host.LastDrawCalls} merged ({host.LastMergedChunks} chunks)");
        Assert.True(host.LastMergedChunks > 0, "nothing was merged");
        // This is a whole-number division: from 41 calls, 40 boxes and the ground, the limit is
        // 10, so merging must get down to 9 or fewer.
        Assert.True(host.LastDrawCalls < plainCalls / 4, $"{host.LastDrawCalls} draw calls merged, {plainCalls} one by one");
        // Allows for small differences along edges: 540 * 960 is 518400 pixels, so fewer than 1036
        // may differ.
        Assert.True(Differing(plain, merged) < plain.Length / 500, $"{Differing(plain, merged)} pixels differ between merged and one by one");

        // A piece that moves is drawn where it is now, not where its chunk was merged.
        boxes[3].Transform.Position += new Vector3(0f, 2.5f, 0f);
        host.MergeStillScenery = true;
        // Picture is not used here, since its 40 frames would give the moved box time to settle
        // again. Only this frame and the one for the screenshot run, so the box is caught soon
        // after it left its chunk.
        host.RunFrame();
        var path = WindowScene.OutputPath("scenery-moved-merged.png");
        host.RequestScreenshot(path);
        host.RunFrame();
        var movedMerged = WindowScene.ReadPng(path).Pixels;
        var movedPlain = Picture(false, "scenery-moved-plain.png");
        // Guards the comparison after it: if the move did not show on screen, two equal pictures
        // would prove nothing about it.
        Assert.True(Differing(plain, movedPlain) > plain.Length / 500, "moving the box changed nothing on screen");
        Assert.True(Differing(movedPlain, movedMerged) < plain.Length / 500, $"{Differing(movedPlain, movedMerged)} pixels differ after the move");
    }

    /// <summary>
    /// One frame more than SettleFrames, added to the warm-up of the allocation test so that
    /// merging happens before measuring starts. SettleFrames has to stay a constant for this to
    /// compile.
    /// </summary>
    private const int StaticSceneryFrames = TractorSiege.Desktop.Rendering.StaticScenery.SettleFrames + 1;

    // Pixels whose colour differs by more than a few shades in any channel.
    private static int Differing(Color[] a, Color[] b)
    {
        // The bytes are subtracted as ints, so a negative difference is not wrapped. A channel at
        // 100 matches 106 but not 107. The loop follows the length of a, so b must have at least
        // as many pixels.
        var count = 0;
        for (var i = 0; i < a.Length; i++)
            if (System.Math.Abs(a[i].R - b[i].R) > 6 || System.Math.Abs(a[i].G - b[i].G) > 6 || System.Math.Abs(a[i].B - b[i].B) > 6) count++;
        return count;
    }

    [WindowFact]
    public void Screenshot_DrawsEveryShape_ParticlesAndSeeThrough_WithoutAllocatingPerFrame()
    {
        var path = WindowScene.OutputPath("shapes.png");
        using var engine = WindowScene.NewEngine();
        WindowScene.AddCamera(engine, new Vector3(0f, 4f, -7f), new Vector3(0f, 0.5f, 2f));
        WindowScene.Ground(engine, new Vector4(0.45f, 0.7f, 0.35f, 1f));
        var shapes = new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Capsule, MeshShape.Cone };
        for (var i = 0; i < shapes.Length; i++)
        {
            var node = engine.Spawn(new Node(shapes[i].ToString()));
            // x runs from -2.6 to 2.6 in steps of 1.3, and the height depends on the shape: 1 for
            // cylinder and capsule, 0 for the cone and 0.5 for the rest.
            node.Transform.Position = new Vector3((i - 2) * 1.3f, shapes[i] is MeshShape.Cylinder or MeshShape.Capsule ? 1f : shapes[i] == MeshShape.Cone ? 0f : 0.5f, 2f);
            node.AddComponent<MeshRenderer>().WithShape(shapes[i]).WithColor(0.95f, 0.75f - i * 0.1f, 0.2f + i * 0.15f);
        }
        var fading = WindowScene.Box(engine, "Fading", new Vector3(-1.3f, 0.5f, 0f), Red);
        fading.Material.SecondColor = new Vector4(0.2f, 0.2f, 0.2f, 1f);
        fading.Material.SetFloat("TextureBlend", 0.8f);
        // The alpha of 0.45 is what makes this box see-through; the other boxes are opaque.
        WindowScene.Box(engine, "Glass", new Vector3(1.3f, 0.5f, 0f), new Vector4(0.3f, 0.8f, 1f, 0.45f));
        var sparks = engine.Spawn(new Node("Sparks"));
        sparks.Transform.Position = new Vector3(0f, 2.5f, 2f);
        var system = sparks.AddComponent(new ParticleSystem { Looping = true, EmissionRate = 80f, SpreadAngle = 60f, GravityScale = 0.3f, StartColor = new Vector4(1f, 0.95f, 0.5f, 1f), EndColor = new Vector4(1f, 0.3f, 0.1f, 0f) });
        using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
        host.Open();
        // Warm up until the particle pool has grown to its steady size.
        for (var i = 0; i < 150; i++) engine.RunFrame(1f / 60f);
        // And until still scenery has been merged, where the driver merges it.
        for (var i = 0; i < 30 + StaticSceneryFrames; i++) host.RunFrame();
        // Counts what this thread allocates, and only the 60 frames may lie between the two
        // readings. The screenshot and the text output come later for that reason, and the pool
        // and the merged scenery must have settled before.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) host.RunFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.RequestScreenshot(path);
        host.RunFrame();
        output.WriteLine($"screenshot: {path}; {allocated} bytes allocated over 60 steady frames; {system.AliveCount} particles");

        Assert.True(system.AliveCount > 20);
        var (width, _, pixels) = WindowScene.ReadPng(path);
        var sparksSeen = Find(pixels, width, c => c.R > 200 && c.G > 120 && c.B < 170 && c.G < c.R);
        Assert.True(sparksSeen.Count > 50, "no particles on screen");
        Assert.Equal(0, allocated);
    }

    [WindowFact]
    public void FlashingColours_AManyShadedFlash_DrawsWithoutAllocating()
    {
        using var engine = WindowScene.NewEngine();
        WindowScene.AddCamera(engine, new Vector3(0f, 3f, -6f), Vector3.Zero);
        var flashing = WindowScene.Box(engine, "Hit", new Vector3(0f, 0.5f, 0f), Red);
        WindowScene.Box(engine, "Steady", new Vector3(1.5f, 0.5f, 0f), Red);
        using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true, BatchDraws = false });
        host.Open();
        // A hit flash fading out: a new shade every frame, hundreds of them in turn.
        const int cycle = 240;
        var frame = 0;
        // Frames are counted across calls, so a second call carries on in the cycle. The shade
        // climbs from 0.1 to just under 0.9 and starts over: frame 120 gives 0.5, frame 239 about
        // 0.897 and frame 240 is back at 0.1.
        void Flash(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                var shade = 0.1f + 0.8f * (frame % cycle) / cycle;
                flashing.Material.BaseColor = new Vector4(0.9f, shade, shade, 1f);
                host.RunFrame();
            }
        }
        // The warm-up covers frames 0 to 719, so each of the 240 shades has been drawn three
        // times. The measured cycle starts at frame 720, where 720 % 240 = 0, and repeats exactly
        // those shades.
        Flash(3 * cycle);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Flash(cycle);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // There is no ground here and batching is off, which leaves one call for each of the two
        // boxes.
        Assert.Equal(2, host.LastDrawCalls);
        Assert.Equal(0, allocated);
    }

    [WindowFact]
    public void Shadows_DarkenTheGround_UnderCastersInViewAndUnderCastersAboveTheView()
    {
        // A box standing in view, and one hanging over the middle of the picture, above the view.
        (Vector3 At, bool InView)[] cases = [(new Vector3(1.5f, 0.5f, 0f), true), (new Vector3(0f, 5f, 0f), false)];
        foreach (var (at, inView) in cases)
        {
            // Engine and host are declared inside the loop, so they are disposed at the end of a
            // case, before the next one opens its own.
            using var engine = WindowScene.NewEngine();
            WindowScene.AddCamera(engine, new Vector3(0f, 3f, -6f), Vector3.Zero);
            WindowScene.Ground(engine, new Vector4(0.6f, 0.8f, 0.5f, 1f));
            var caster = WindowScene.Box(engine, "Caster", at, Red);
            using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
            host.Open();
            Color[] Shot(string name)
            {
                var path = WindowScene.OutputPath(name);
                for (var i = 0; i < 3; i++) host.RunFrame();
                host.RequestScreenshot(path);
                host.RunFrame();
                return WindowScene.ReadPng(path).Pixels;
            }
            var with = Shot($"shadow-{inView}-on.png");
            // The camera looks down by about 27 degrees, and the box at height 5 is about 18
            // degrees above the horizontal, so it lies some 45 degrees off the line of sight and
            // is culled. It must still darken the ground, so culling for the view may not drop
            // shadow casters.
            Assert.Equal(inView ? 0 : 1, host.LastCulled);
            // Nothing else changes between the two pictures, so pixels that were darker before are
            // the work of this shadow.
            caster.CastsShadow = false;
            var without = Shot($"shadow-{inView}-off.png");
            var darker = 0;
            // The three channels together must be more than 12 lower, which keeps slight noise
            // out: 300 against 313 counts, 300 against 312 does not.
            for (var i = 0; i < with.Length; i++)
                if (with[i].R + with[i].G + with[i].B + 12 < without[i].R + without[i].G + without[i].B) darker++;
            output.WriteLine($"caster at {at}: {darker} pixels darker with its shadow");
            Assert.True(darker > 150, $"the caster at {at} darkened only {darker} pixels");
        }
    }

    [WindowFact]
    public void OutOfView_RenderersAreLeftOut_InViewOnesDrawn()
    {
        using var engine = WindowScene.NewEngine();
        WindowScene.AddCamera(engine, new Vector3(0f, 3f, -6f), Vector3.Zero);
        WindowScene.Box(engine, "Ahead", new Vector3(0f, 0.5f, 0f), Red);
        WindowScene.Box(engine, "Edge", new Vector3(2.5f, 0.5f, 0f), Red); // partly on screen
        WindowScene.Box(engine, "Behind", new Vector3(0f, 0.5f, -20f), Blue);
        WindowScene.Box(engine, "Far left", new Vector3(-30f, 0.5f, 0f), Blue);
        WindowScene.Box(engine, "Beyond far clip", new Vector3(0f, 0.5f, 800f), Blue);
        using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
        host.Open();
        host.RunFrame();
        host.RunFrame();
        // The five boxes split into three culled, one behind, one far to the left and one past the
        // far plane, and two drawn with a call each. Edge must be among the drawn, so a renderer
        // cannot be judged by its centre alone.
        Assert.Equal(3, host.LastCulled);
        Assert.Equal(2, host.LastDrawCalls);
    }

    /// <summary>
    /// Returns the number of matching pixels, their average position in pixels from the top-left
    /// and the number of distinct shades. With no match it returns zeros, which avoids dividing by
    /// zero and makes the callers' count checks fail.
    /// </summary>
    private static (int Count, float X, float Y, int Shades) Find(Color[] pixels, int width, Func<Color, bool> match)
    {
        var count = 0;
        double sx = 0, sy = 0;
        var shades = new Dictionary<int, int>();
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            if (!match(c)) continue;
            count++;
            // Turns the index back into column and row: at a width of 540, pixel 1000 is at x =
            // 460 and y = 1.
            sx += i % width;
            sy += i / width;
            // Groups brightness in steps of 12, so sums of 252 to 263 are all shade 21 and tiny
            // variations do not count as new shades.
            var shade = (c.R + c.G + c.B) / 12;
            shades[shade] = shades.GetValueOrDefault(shade) + 1;
        }
        var distinct = 0;
        // A shade needs 40 pixels to count, which leaves out the few blended pixels along edges.
        foreach (var n in shades.Values) if (n >= 40) distinct++;
        return count == 0 ? (0, 0, 0, 0) : (count, (float)(sx / count), (float)(sy / count), distinct);
    }
}
