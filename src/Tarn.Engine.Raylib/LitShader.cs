/*
 * GLSL sources for lit, optionally fogged surfaces. The vertex stage passes world-space position
 * and normal on, and the fragment stage does the lighting and fog in that space, so the light
 * direction and view position must be given in world space too.
 */
namespace Tarn.Engine.Raylib;

/// <summary>The lit shader: vertex colours times the material, one directional light and the ambient colour, per pixel, with optional linear or exponential fog.</summary>
internal static class LitShader
{
    /// <summary>
    /// Normals are transformed with w = 0, so translation can't affect them. The attribute and
    /// matrix names are the ones raylib binds by default; renaming one breaks that link.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDirection points the way the light travels, hence the negation, and should have unit
    /// length because it is not normalized here. Linear fog from 10 to 30 at distance 15 gives (15
    /// - 10) / 20 = 0.25 fog colour; the 1e-4 floor avoids dividing by zero when start equals end.
    /// Exponential fog with density 0.1 at distance 10 gives 1 - exp(-1), about 0.63. Alpha is left
    /// out of both light and fog.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec4 lightColor;
        uniform vec4 ambient;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        // x: mode (0 off, 1 linear, 2 exponential), y: start, z: end, w: density.
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // Two-sided, whatever the winding: a face seen from behind is lit as seen from the front.
            if (dot(n, viewPosition - fragPosition) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = albedo.rgb * (ambient.rgb + lightColor.rgb * diffuse);
            if (fogParams.x > 0.5)
            {
                float d = length(viewPosition - fragPosition);
                float f = fogParams.x < 1.5
                    ? clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0)
                    : 1.0 - exp(-fogParams.w * d);
                lit = mix(lit, fogColor.rgb, f);
            }
            finalColor = vec4(lit, albedo.a);
        }
        """;
}
