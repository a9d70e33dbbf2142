/*
 * Builds the GL programs that the renderer draws with, joining one shared vertex stage to a
 * fragment stage for each kind of shading. The constructor compiles them all up front, so a shader
 * that fails stops the renderer's construction rather than a later frame. While drawing, the
 * renderer asks For for a material's program, enables it and sets its matrix and stripe uniforms
 * through the locations stored beside its id. Sampler slots are set once during compilation and
 * stay with the program. Creation, use and disposal all need the window's GL context.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qorra.Engine.Desktop;

/// <summary>The four shading programs, compiled once per window. Everything they output is premultiplied.</summary>
internal sealed unsafe class GlShaders : IDisposable
{
    // Attribute locations are fixed in the shader source so the vertex layout never depends on the driver.
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec4 aColor;
        layout(location = 2) in vec2 aUv0;
        layout(location = 3) in vec2 aUv1;
        uniform mat4 uViewProjection;
        out vec4 vColor;
        out vec2 vUv0;
        out vec2 vUv1;
        out float vMarked;
        void main()
        {
            vColor = vec4(aColor.rgb * aColor.a, aColor.a);
            vUv0 = aUv0;
            vUv1 = aUv1;
            // Above zero inside any triangle with a corner that carries a uv1 (a highlighted region touching the
            // picture's origin has one corner at exactly (0, 0)); zero only when no corner has one.
            vMarked = (aUv1.x != 0.0 || aUv1.y != 0.0) ? 1.0 : 0.0;
            gl_Position = uViewProjection * vec4(aPosition, 1.0);
        }
        """;

    /// <summary>
    /// Joined in front of each fragment body, so every stage declares the same inputs and uniforms
    /// whether it reads them or not. The blank last line ends the text with a line break, which
    /// starts the appended body on its own line.
    /// </summary>
    private const string Header = """
        #version 330
        in vec4 vColor;
        in vec2 vUv0;
        in vec2 vUv1;
        in float vMarked;
        uniform sampler2D uMain;
        uniform sampler2D uMask;
        uniform vec4 uHighlight;
        uniform float uStripePeriod;
        out vec4 fragColor;

        """;

    /// <summary>
    /// Both factors are already premultiplied, so their plain product is too: a half-covered white
    /// texel (0.5, 0.5, 0.5, 0.5) times half-transparent red (0.5, 0, 0, 0.5) gives (0.25, 0, 0,
    /// 0.25).
    /// </summary>
    private const string UiFragment = Header + """
        void main() { fragColor = texture(uMain, vUv0) * vColor; }
        """;

    /// <summary>
    /// Only the texture's alpha counts, as coverage; its colour is ignored and the vertex colour
    /// supplies the ink.
    /// </summary>
    private const string TextFragment = Header + """
        void main() { fragColor = vColor * texture(uMain, vUv0).a; }
        """;

    // Stripes: frac((u + v) / period) on for 0..0.35, fading out to 0.5, off to 0.85, fading in to 1.
    // Zoomed in, a shape's soft atlas edge would spread over many screen pixels and show its texel steps. There
    // its coverage is read through a cubic B-spline (four bilinear taps), whose contours are smooth curves, and
    // re-ramped over one screen pixel round the half-coverage contour, the shape's true edge. Zoomed out (a
    // texel a screen pixel or less) the texel is used as it is.
    private const string StripedFragment = Header + """
        vec4 bspline(float v)
        {
            vec4 n = vec4(1.0, 2.0, 3.0, 4.0) - v;
            vec4 s = n * n * n;
            float x = s.x, y = s.y - 4.0 * s.x, z = s.z - 4.0 * s.y + 6.0 * s.x;
            return vec4(x, y, z, 6.0 - x - y - z) / 6.0;
        }

        float smoothCoverage(vec2 uv)
        {
            vec2 size = vec2(textureSize(uMain, 0));
            vec2 p = uv * size - 0.5;
            vec2 f = fract(p);
            p -= f;
            vec4 wx = bspline(f.x), wy = bspline(f.y);
            vec4 c = p.xxyy + vec2(-0.5, 1.5).xyxy;
            vec4 s = vec4(wx.xz + wx.yw, wy.xz + wy.yw);
            vec4 o = (c + vec4(wx.yw, wy.yw) / s) / size.xxyy;
            float a0 = texture(uMain, o.xz).a, a1 = texture(uMain, o.yz).a;
            float a2 = texture(uMain, o.xw).a, a3 = texture(uMain, o.yw).a;
            float sx = s.x / (s.x + s.y), sy = s.z / (s.z + s.w);
            return mix(mix(a3, a2, sx), mix(a1, a0, sx), sy);
        }

        void main()
        {
            vec4 texel = texture(uMain, vUv0);
            vec2 texelsPerPixel = fwidth(vUv0) * vec2(textureSize(uMain, 0));
            // Eased in between one and two screen pixels a texel, so zooming shows no pop. The uv is affine across
            // a triangle, so this test agrees for every pixel of it and the derivatives inside stay defined.
            float crisp = clamp((1.0 - max(texelsPerPixel.x, texelsPerPixel.y)) * 2.0, 0.0, 1.0);
            if (crisp > 0.0)
            {
                float cubic = smoothCoverage(vUv0);
                // Where the spline and the texels disagree about inside and outside, the feature is a sliver the
                // spline would blur away: the texels are trusted there.
                float a = (cubic >= 0.5) == (texel.a >= 0.5) ? cubic : texel.a;
                float sharp = clamp((a - 0.5) / max(fwidth(a), 1e-4) + 0.5, 0.0, 1.0);
                vec4 sharpened = texel.a > 1e-3 ? texel * (sharp / texel.a) : vec4(sharp);
                texel = mix(texel, sharpened, crisp);
            }
            vec4 base = texel * vColor;
            if (vMarked > 0.0)
            {
                float t = fract((vUv1.x + vUv1.y) / uStripePeriod);
                float m = t < 0.35 ? 1.0 : t < 0.5 ? 1.0 - (t - 0.35) / 0.15 : t < 0.85 ? 0.0 : (t - 0.85) / 0.15;
                vec4 stripe = uHighlight * texel * (vColor.a * m);
                base = stripe + base * (1.0 - stripe.a);
            }
            fragColor = base;
        }
        """;

    /// <summary>
    /// Lays the mask over the picture with premultiplied "over": an outline alpha of 0.25 keeps
    /// 0.75 of the base. The mask takes only the vertex alpha, so it fades with the picture but
    /// keeps its own colour under a tint.
    /// </summary>
    private const string OverlaidFragment = Header + """
        void main()
        {
            vec4 base = texture(uMain, vUv0) * vColor;
            vec4 outline = texture(uMask, vUv0) * vColor.a;
            fragColor = outline + base * (1.0 - outline.a);
        }
        """;

    /// <summary>
    /// Indexed by the numeric value of MaterialShading, so a new shading needs a larger array as
    /// well as its own Compile call.
    /// </summary>
    private readonly Program[] programs = new Program[4];

    public GlShaders()
    {
        programs[(int)MaterialShading.Plain] = Compile("plain", UiFragment);
        programs[(int)MaterialShading.AlphaMask] = Compile("alpha-mask", TextFragment);
        programs[(int)MaterialShading.Striped] = Compile("striped", StripedFragment);
        programs[(int)MaterialShading.Overlaid] = Compile("overlaid", OverlaidFragment);
    }

    /// <summary>
    /// A shading value past the end of the array falls back to the entry at index 0 instead of
    /// throwing.
    /// </summary>
    public Program For(MaterialKind kind) => programs[(int)kind.Shading < programs.Length ? (int)kind.Shading : 0];

    private static Program Compile(string name, string fragment)
    {
        var vs = Marshal.StringToHGlobalAnsi(Vertex);
        var fs = Marshal.StringToHGlobalAnsi(fragment);
        try
        {
            uint id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            // rlgl can hand back its own default program when a build fails, so a non-zero id
            // alone does not prove success. Drawing with that one would ignore the attribute
            // layout and uniforms set here.
            if (id == 0 || id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException($"The {name} shader did not compile");
            var p = new Program(id, Location(id, "uViewProjection"), Location(id, "uHighlight"),
                Location(id, "uStripePeriod"));
            // Uniforms are written to the program in use, so it must be enabled before the
            // samplers are set. Slots 0 and 1 match the ones the renderer binds the main texture
            // and the mask to.
            Rlgl.EnableShader(id);
            int main = 0, mask = 1;
            int locMain = Location(id, "uMain"), locMask = Location(id, "uMask");
            // A uniform the stage never reads has location -1 and is skipped, as uMask is in the
            // plain program.
            if (locMain >= 0) Rlgl.SetUniform(locMain, &main, (int)ShaderUniformDataType.Int, 1);
            if (locMask >= 0) Rlgl.SetUniform(locMask, &mask, (int)ShaderUniformDataType.Int, 1);
            Rlgl.DisableShader();
            return p;
        }
        finally
        {
            // GL keeps its own copy of the source, so the native strings can go once the call is
            // over, also when the build throws.
            Marshal.FreeHGlobal(vs);
            Marshal.FreeHGlobal(fs);
        }
    }

    private static int Location(uint program, string name)
    {
        var s = Marshal.StringToHGlobalAnsi(name);
        try { return Rlgl.GetLocationUniform(program, (sbyte*)s); }
        finally { Marshal.FreeHGlobal(s); }
    }

    public void Dispose()
    {
        // Entries are null after an earlier Dispose, which makes a second call harmless.
        foreach (var p in programs)
            if (p != null) Rlgl.UnloadShaderProgram(p.Id);
        Array.Clear(programs);
    }

    /// <summary>
    /// Holds uniform locations, not values. The renderer compares instances by reference to skip
    /// enabling a program that is already current, so each shading must keep returning the same
    /// object.
    /// </summary>
    internal sealed record Program(uint Id, int ViewProjection, int Highlight, int StripePeriod);
}
