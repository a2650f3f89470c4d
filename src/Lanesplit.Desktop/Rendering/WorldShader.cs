namespace Lanesplit.Desktop.Rendering;

/// <summary>The shaders of the 3D view: vertex colours, a sun and an ambient term, and distance fog.</summary>
internal static class WorldShader
{
    /// <summary>The haze lies below this height: there it is complete at the fog's end, above it it thins.</summary>
    public const float HazeTop = 12f;

    private static readonly string HazeTopText = HazeTop.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);

    // The light is worked out at the corners: every face of the flat-shaded models has one normal, and the side of a
    // flat face the eye is on is the same at all its corners, so each pixel of a face would get the same light anyway.
    // What varies across a face, its distance from the eye and its height, is carried to the pixels, and the fog is
    // worked out there, as a long road piece spans the fog's start and end.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 fragColor;
        out vec3 fragToEye;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            // A corner with no normal glows (the lamps and lights drawn in one go with what they stand on); it is
            // given one, so the light worked out below is a number before it is set aside.
            float glows = max(unlit, 1.0 - step(1e-12, dot(vertexNormal, vertexNormal)));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal + vec3(0.0, glows, 0.0), 0.0)));
            vec3 toEye = viewPos - world;
            // Models are drawn from both sides: a face is lit on the side the eye sees, whatever its winding on screen
            // (the trip into raylib's mirrored frame turns every winding round).
            if (dot(n, toEye) < 0.0) n = -n;
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = mix(0.42 + 0.18 * sky + 0.62 * sun, 1.0, glows);
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * light, base.a);
            fragToEye = toEye;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static readonly string Fragment = $$"""
        #version 330
        in vec4 fragColor;
        in vec3 fragToEye;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            if (!(fogRange.y > fogRange.x))
            {
                finalColor = fragColor;
                return;
            }
            float d = length(fragToEye);
            float f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            f = f * f * (3.0 - 2.0 * f);
            // The haze lies low: hill tops and clouds high above the road show through it, and fade out again
            // before the far clip so they never pop in.
            float high = smoothstep({{HazeTopText}}, 70.0, viewPos.y - fragToEye.y);
            f = max(f * (1.0 - 0.6 * high), smoothstep(fogRange.y + 60.0, fogRange.y + 100.0, d));
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;

    /// <summary>A shader for meshes whose every face is one colour at all its corners (the flat-shaded models): the
    /// corners' colour is handed to the pixels as it is instead of being blended across the face, which gives each
    /// pixel the same colour with less work per face and per pixel.</summary>
    public static string Flat(string shader) => shader.Replace("out vec4 fragColor;", "flat out vec4 fragColor;").Replace("in vec4 fragColor;", "flat in vec4 fragColor;");

    /// <summary>The colour as it comes: for meshes wholly nearer than the haze's start, where the haze adds nothing, and
    /// for the sky's gradient.</summary>
    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>The sky's gradient: the corners' colours, nothing else (its pixels take <see cref="PlainFragment"/>).</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
