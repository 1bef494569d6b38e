/*
 * Holds GLSL program text as constants, in pairs where a vertex stage's outputs feed the fragment
 * stage of the same prefix, so their names and types must change together. The Lit and Gouraud
 * pairs compute the same sun, ambient, point light and fog terms from uniforms of the same names,
 * per fragment in one and per vertex in the other; only Lit reads a shadow map. The fog formula is
 * repeated in Lit, Gouraud and Particle, and the highlight shoulder in Lit and Gouraud, so an edit
 * to one copy makes surfaces in the same scene disagree.
 */
namespace Crushfield.Platform.Raylib;

/// <summary>GLSL 330 sources. raylib binds vertexPosition/TexCoord/Normal/Color, mvp, matModel, matNormal, colDiffuse and texture0.</summary>
internal static class Shaders
{
    /// <summary>
    /// World position is computed once and reused for fog, view direction and the shadow lookup, so
    /// lightVP must expect world space, not model space. The normal goes in with w = 0, which keeps
    /// any translation in matNormal out of it. Texture coordinates are scaled first, then shifted:
    /// 0.5 with scale 2 and offset 0.25 gives 1.25. GLSL uniforms start at zero, so an unset
    /// uvTransform has scale 0 and maps the whole mesh to a single texel.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // offset xy, scale zw
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLightPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLightPos = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shadow averages nine depth taps: 3 lit of 9 gives 0.35 + 0.65 * 0.333, about 0.57, and
    /// points outside the map count as lit. The bias grows as the surface turns from the sun, to
    /// stop it shadowing itself. Shadow dims only the sun's diffuse and specular parts. A point
    /// light with range 10 at distance 5 has strength 0.5 squared, 0.25; lights past the fourth are
    /// ignored. Emission is added before fog, so fog hides it, and also reaches unlit surfaces. The
    /// shoulder leaves values up to 0.8 alone and bends higher ones toward 1: 1.0 becomes about
    /// 0.93.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform float specular;
        uniform float fogOn;
        uniform vec3 fogColor;
        uniform vec4 fogParams; // start, end, density, mode (0 linear, 1 exp)
        uniform int pointCount;
        uniform vec4 pointPos[4];   // xyz, range
        uniform vec4 pointColor[4]; // rgb * intensity
        uniform float shadowOn;
        uniform float shadowTexel;
        out vec4 finalColor;

        float shadowFactor(vec3 n, vec3 l)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, l)), 0.0008);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return mix(0.35, 1.0, lit / 9.0);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 col;
            if (unlit > 0.5)
            {
                col = base.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = normalize(-sunDir);
                float ndl = max(dot(n, l), 0.0);
                float sh = shadowOn > 0.5 ? shadowFactor(n, l) : 1.0;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), 32.0) * specular * ndl;
                // Sky from above, bounce from below.
                vec3 amb = ambient * (0.8 + 0.2 * n.y);
                vec3 light = amb + sunColor * ndl * sh;
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) break;
                    vec3 d = pointPos[i].xyz - fragPosition;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                    light += pointColor[i].rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
                }
                col = base.rgb * light + sunColor * spec * sh;
            }
            col += emission;
            if (fogOn > 0.5)
            {
                float dist = length(viewPos - fragPosition);
                float f = fogParams.w < 0.5
                    ? clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0)
                    : 1.0 - exp(-fogParams.z * dist);
                col = mix(col, fogColor, f);
            }
            // Soft shoulder instead of clipping bright highlights flat.
            vec3 over = max(col - 0.8, 0.0);
            col = min(col, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            finalColor = vec4(col, base.a);
        }
        """;

    // Lighting per vertex: several times cheaper on a software rasteriser, used below the top quality level.
    public const string GouraudVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float specular;
        uniform float fogOn;
        uniform vec4 fogParams;
        uniform int pointCount;
        uniform vec4 pointPos[4];
        uniform vec4 pointColor[4];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragSpec;
        out float fragFog;
        void main()
        {
            vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 l = normalize(-sunDir);
            float ndl = max(dot(n, l), 0.0);
            vec3 v = normalize(viewPos - p);
            vec3 h = normalize(l + v);
            vec3 light = ambient * (0.8 + 0.2 * n.y) + sunColor * ndl;
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i].xyz - p;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
            }
            fragLight = light;
            fragSpec = sunColor * pow(max(dot(n, h), 0.0), 32.0) * specular * ndl;
            float dist = length(viewPos - p);
            fragFog = fogOn < 0.5 ? 0.0 : (fogParams.w < 0.5
                ? clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0)
                : 1.0 - exp(-fogParams.z * dist));
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light, highlight and fog arrive already computed at the vertices and are only interpolated
    /// here, so their detail depends on how finely the mesh is divided. The highlight is added
    /// after the texture multiply, so the texture does not tint it, and unlit drops both light and
    /// highlight. No fog switch is needed at this stage: the vertex stage sends 0 when fog is off,
    /// and the mix then returns the colour unchanged.
    /// </summary>
    public const string GouraudFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragSpec;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 col = unlit > 0.5 ? base.rgb : base.rgb * fragLight + fragSpec;
            col = mix(col + emission, fogColor, fragFog);
            vec3 over = max(col - 0.8, 0.0);
            col = min(col, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>
    /// The model-space position doubles as the view direction, so the mesh must surround its own
    /// origin. The translation in mvp is not removed here; the sky stays centred on the viewer only
    /// if the matrix passed in already does that. Depth is also the mesh's real depth, not forced
    /// to the far plane, so mesh size and depth state decide what it covers.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here sunDir points toward the sun, while the lit shaders negate theirs, so the same vector
    /// cannot serve both. Rotation turns clouds and stars but not the sun or the gradient. Below
    /// the horizon the ground colour is complete at d.y = -0.25. The 0.15 in the cloud projection
    /// keeps the division finite at the horizon. A star needs a cell hash above 0.996, and the
    /// factor 250 stretches that last 0.004 to the range 0 to 1. A sunCos above 1 skips both disc
    /// and halo. Fog comes last, strongest at the horizon (0.8) and gone once d.y is a sixth away
    /// from it.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;     // direction toward the sun
        uniform vec3 sunColor;
        uniform float sunCos;    // cosine of the sun's radius, > 1 for none
        uniform float stars;
        uniform float clouds;
        uniform float rotation;  // radians
        uniform float fogOn;
        uniform vec3 fogColor;
        uniform sampler2D texture0; // tiling cloud noise
        out vec4 finalColor;

        float hash(vec3 p) { p = fract(p * 0.3183099 + 0.1); p *= 17.0; return fract(p.x * p.y * p.z * (p.x + p.y + p.z)); }

        void main()
        {
            vec3 d = normalize(dir);
            float c = cos(rotation), s = sin(rotation);
            vec3 r = vec3(c * d.x + s * d.z, d.y, -s * d.x + c * d.z);
            vec3 col = d.y >= 0.0 ? mix(horizon, zenith, pow(d.y, 0.6)) : mix(horizon, ground, clamp(-d.y * 4.0, 0.0, 1.0));
            if (clouds > 0.5 && d.y > 0.0)
            {
                vec2 uv = r.xz / (d.y + 0.15);
                float n = texture(texture0, uv * 0.18).r;
                float cover = smoothstep(0.5, 0.8, n) * smoothstep(0.0, 0.25, d.y);
                col = mix(col, vec3(1.0) * (0.85 + 0.15 * d.y), cover * 0.8);
            }
            if (stars > 0.5 && d.y > 0.0)
            {
                vec3 cell = floor(r * 180.0);
                float h = hash(cell);
                if (h > 0.996) col += vec3(0.8) * (h - 0.996) * 250.0 * smoothstep(0.0, 0.3, d.y);
            }
            float sd = dot(d, normalize(sunDir));
            if (sunCos <= 1.0)
            {
                col += sunColor * smoothstep(sunCos - 0.0004, sunCos + 0.0004, sd);
                col += sunColor * pow(max(sd, 0.0), 64.0) * 0.35;
            }
            if (fogOn > 0.5) col = mix(col, fogColor, clamp(1.0 - abs(d.y) * 6.0, 0.0, 1.0) * 0.8);
            finalColor = vec4(col, 1.0);
        }
        """;

    // Billboards and particle cubes: raylib's batch hands over world positions, so fog can apply.
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Linear fog from 10 to 50 gives f = 0.5 at distance 30; exponential fog with density 0.02
    /// gives about 0.63 at distance 50. The 0.001 floor avoids dividing by zero when start equals
    /// end. Additive particles are darkened instead of mixed, because blending would add the fog
    /// colour on top of the background again for each overlapping particle. Alpha is left alone in
    /// both cases. viewPos must be in the same space as the incoming vertices, since no model
    /// matrix is applied.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform float fogOn;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (fogOn > 0.5)
            {
                float dist = length(viewPos - fragPosition);
                float f = fogParams.w < 0.5
                    ? clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0)
                    : 1.0 - exp(-fogParams.z * dist);
                // Glow fades away in fog; smoke takes on the fog's colour.
                if (additive > 0.5) c.rgb *= 1.0 - f; else c.rgb = mix(c.rgb, fogColor, f);
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// Only the position matters for depth. For the result to be comparable in LitFragment, mvp
    /// must equal that shader's lightVP times the same model matrix; otherwise shadows shift away
    /// from their casters.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The useful output is the depth the rasteriser writes; the white colour is only a
    /// placeholder. A shadow lookup must therefore sample the depth attachment: reading this colour
    /// would give 1.0 at each tap, and everything would count as lit. No texture is sampled, so
    /// cut-out areas of a texture still cast a solid shape.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
