/*
 * Builds two GLSL programs around one fragment stage and feeds both the same frame-wide uniforms.
 * The constructor compiles them and records each program's uniform locations in a Variant.
 * SetFrame then writes the light, fog and eye values through Set, and callers draw with Plain or
 * Instanced. Uniforms stay in a program until they are written again, so SetFrame has to run
 * before the draws that rely on new values. Everything here, Dispose included, needs the window's
 * GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace TractorSiege.Desktop.Rendering;

/// <summary>
/// The one lit shader, in a plain and an instanced variant that share the fragment stage: a
/// directional light, ambient light with a touch of sky from above, the per-draw colour, and
/// linear fog toward the sky colour.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The light direction is the way the light travels, hence the minus sign, and it must arrive
    /// at unit length because only the normal is normalised here. The ambient factor is 0.75 + 0.35
    /// * sky: 1.10 for a face turned up, 0.925 for a side, 0.75 for one turned down. Fog is linear:
    /// with a range of 20 to 60, a point 40 away is half fogged. The floor of 0.001 avoids dividing
    /// by zero when both ends of the range are equal.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDirection), 0.0);
            // Faces turned up catch more of the sky, so sides and tops never read as one flat colour.
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = colDiffuse.rgb * (ambientColor * (0.75 + 0.35 * sky) + lightColor * direct * 0.85);
            float distance = length(fragPosition - viewPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor.rgb, fog), colDiffuse.a);
        }
        """;

    /// <summary>
    /// raylib finds the attributes, the three matrices and colDiffuse by these default names and
    /// fills them at each draw, so renaming one cuts it off. The normal goes in with w = 0 so that
    /// translation does not touch it.
    /// </summary>
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The instance matrix needs a fixed slot: left to the linker it can land on the vertex-colour
    // slot and later plain draws of the same mesh come out in the wrong colour.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private readonly Variant plain;
    private readonly Variant instanced;

    /// <summary>
    /// A location is valid only for the program it was looked up in, so each variant keeps its own
    /// set. A name that is not found gives -1, and raylib skips values set there, so a misspelt
    /// uniform does not throw.
    /// </summary>
    private readonly struct Variant
    {
        public readonly Shader Shader;
        public readonly int LightDirection, LightColor, Ambient, View, FogColor, FogRange;

        public Variant(Shader shader)
        {
            Shader = shader;
            LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            View = Raylib.GetShaderLocation(shader, "viewPosition");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        }
    }

    public unsafe LitShader()
    {
        plain = new Variant(Raylib.LoadShaderFromMemory(PlainVertex, Fragment));
        var shader = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        // Instanced drawing reads the first attribute slot of the per-instance matrix from this
        // entry; a mat4 fills four slots, here 8 to 11. Locs is a pointer, so the copy of the
        // shader kept in the variant sees the entry too.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        instanced = new Variant(shader);
        // raylib does not throw when a shader fails to build, so the results are checked here,
        // before anything is drawn with them.
        if (plain.Shader.Id == 0 || instanced.Shader.Id == 0 || !Raylib.IsShaderValid(plain.Shader))
            throw new InvalidOperationException("The lit shader did not compile on this graphics driver.");
    }

    public Shader Plain => plain.Shader;

    public Shader Instanced => instanced.Shader;

    /// <summary>Sets the frame's light, fog and eye for the plain variant, and for the instanced one when it will draw.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector4 fogColor, Vector2 fogRange, bool instancedToo)
    {
        Set(plain, lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
        // When this is skipped the instanced program keeps the values of an earlier frame, so pass
        // true for any frame that draws with it.
        if (instancedToo) Set(instanced, lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
    }

    /// <summary>
    /// The parameters are copies on the stack, so their addresses can be taken without pinning, and
    /// GL reads them before each call returns. Each type given must match the uniform's declaration
    /// in the fragment stage.
    /// </summary>
    private static unsafe void Set(in Variant v, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector4 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(v.Shader, v.LightDirection, &lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.LightColor, &lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.View, &viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.FogColor, &fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(v.Shader, v.FogRange, &fogRange, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(plain.Shader);
        Raylib.UnloadShader(instanced.Shader);
    }
}
