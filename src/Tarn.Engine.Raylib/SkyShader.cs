namespace Tarn.Engine.Raylib;

/// <summary>
/// The sky: per pixel, the view ray's height above the horizon picks a colour between the horizon and the top
/// (or the ground below), with a sun glow; with fog on, the horizon band melts into the fog colour.
/// </summary>
internal static class SkyShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 ndc;
        void main()
        {
            ndc = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 viewForward;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec4 skyTop;
        uniform vec4 skyHorizon;
        uniform vec4 skyGround;
        uniform vec3 sunDirection;
        uniform vec4 sunColor;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(viewForward + viewRight * ndc.x + viewUp * ndc.y);
            vec3 c = d.y >= 0.0
                ? mix(skyHorizon.rgb, skyTop.rgb, pow(d.y, 0.55))
                : mix(skyHorizon.rgb, skyGround.rgb, min(-d.y * 6.0, 1.0));
            float s = max(dot(d, sunDirection), 0.0);
            c += sunColor.rgb * (pow(s, 800.0) * 1.5 + pow(s, 10.0) * 0.3);
            c = mix(c, fogColor.rgb, fogColor.a * (1.0 - smoothstep(0.0, 0.18, abs(d.y))));
            finalColor = vec4(c, 1.0);
        }
        """;
}
