// Shaders: the GLSL 3.30 programs of the look. Lit surfaces take one sun with soft-edged shadows (one
// hardware-filtered shadow compare, or nine plain taps where the GPU cannot compare), a sky/ground ambient, vertex colours times the material colour and texture,
// and distance fog. The sea moves its vertices in gentle waves, shades each facet from screen-space
// derivatives near the camera (flat, low-poly) and from the waves' smooth slope further out, darkens
// with depth and draws a moving foam ring where its vertex alpha marks the shore. Text uses a signed
// distance field for edges that stay crisp at any size. An optional full-screen pass smooths the
// scene's edges along their luma steps. Most surfaces and the sea do their smooth sums once per corner
// (VertexLitVertex, SeaVertex): a software rasteriser pays for every instruction once per pixel.
// Attribute names are raylib's defaults, so its meshes bind without further set-up; instanced
// programs read their model matrix from the "instanceTransform" attribute.
namespace SiegeTide.Engine.Raylib;

internal static class Shaders
{
    // Instanced programs pin their model matrix to fixed attribute slots past raylib's own (0–7):
    // a slot left to the linker could land on a mesh's uv, normal or colour slot, and the per-instance
    // setting raylib leaves on the mesh's vertex array would then corrupt later plain draws.
    public const int InstanceLocation = 10;

    private const string InstanceAttribute = "layout(location = 10) in mat4 instanceTransform;";

    private const string LitVaryings = """
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        """;

    public static string LitVertex(bool instanced) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        {{(instanced ? InstanceAttribute : "uniform mat4 matModel;")}}
        uniform mat4 viewProj;
        uniform vec4 uvTransform;
        {{LitVaryings}}
        void main()
        {
            mat4 model = {{(instanced ? "instanceTransform" : "matModel")}};
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            // The cofactor matrix turns normals like the inverse transpose does (up to scale, which the
            // normalise removes) for three cross products instead of a matrix inverse per vertex.
            mat3 m = mat3(model);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactor * vertexNormal);
            fragColor = vertexColor;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            gl_Position = viewProj * world;
        }
        """;

    // The shadow lookup: one hardware-filtered compare when the depth texture compares in hardware,
    // otherwise nine plain depth reads round the point, averaged.
    private const string FilteredShadow = """
        uniform sampler2DShadow shadowMap;

        float shadowTaps(vec3 p, float z)
        {
            // One filtered compare blends its four nearest texels' tests: an edge fades over a texel
            // with no stair steps. More taps soften it little at our map's size and cost the software
            // rasteriser a texture fetch each on every lit pixel.
            return texture(shadowMap, vec3(p.xy, z));
        }

        float shadowTap(vec3 p, float z)
        {
            return texture(shadowMap, vec3(p.xy, z));
        }
        """;

    private const string PlainShadow = """
        uniform sampler2D shadowMap;

        float shadowTaps(vec3 p, float z)
        {
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (z > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
            return lit / 9.0;
        }

        float shadowTap(vec3 p, float z)
        {
            return z > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
        }
        """;

    private static string LightingFunctions(bool filteredShadows) => $$"""
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform float shadowStrength;
        uniform vec2 shadowTexel;
        uniform float shadowNormalOffset;
        uniform mat4 lightVP;
        {{(filteredShadows ? FilteredShadow : PlainShadow)}}

        // Looked up a texel or so off the surface along its normal, and with a bias that grows as the
        // sun grazes it, so lit faces never shadow themselves in stripes.
        // A soft lookup filters round the point; the quick one (for the sea, whose waves blur shadows
        // anyway and which fills much of the screen) reads it once.
        float shadowAt(vec3 world, vec3 n, float ndl, bool soft)
        {
            vec4 lightPos = lightVP * vec4(world + n * shadowNormalOffset * (1.0 - 0.5 * ndl), 1.0);
            vec3 p = lightPos.xyz / lightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
                return 1.0;
            float z = p.z - mix(0.0025, 0.0008, ndl);
            return soft ? shadowTaps(p, z) : shadowTap(p, z);
        }

        vec3 shade(vec3 albedo, vec3 n, vec3 world, float emission)
        {
            float ndl = max(dot(n, sunDir), 0.0);
            // Faces turned from the sun are dark already; only look shadows up where the sun reaches.
            float shadow = dot(n, sunDir) > -0.2 ? mix(1.0, shadowAt(world, n, ndl, true), shadowStrength) : 1.0 - shadowStrength * 0.5;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            // Wrap the sun a little round the terminator: softer, friendlier low-poly faces. The split
            // keeps sunlit tops near their own colour and shaded sides a clear step darker.
            float wrap = clamp((dot(n, sunDir) + 0.25) / 1.25, 0.0, 1.0);
            vec3 lit = albedo * (ambient * 0.62 + sunColor * (0.15 + 0.85 * wrap) * shadow * 0.6);
            return mix(lit, albedo, emission);
        }

        vec3 fog(vec3 color, vec3 world)
        {
            float d = distance(world, cameraPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(color, fogColor, f * f);
        }
        """;

    public static string LitFragment(bool filteredShadows) => $$"""
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float emission;
        uniform float unlit;
        uniform float highlight;
        out vec4 finalColor;
        {{LightingFunctions(filteredShadows)}}
        void main()
        {
            vec4 surface = texture(texture0, fragUv) * fragColor;
            vec4 base = surface * colDiffuse;
            if (highlight > 0.5)
            {
                // Strength from how far the colour is from white. The colour screens over the greys (stone
                // glows warm) but hardly over strong colours, and everything brightens a little: a blue
                // roof turns a lighter blue, never purple.
                float k = 1.0 - min(colDiffuse.r, min(colDiffuse.g, colDiffuse.b));
                float saturation = max(surface.r, max(surface.g, surface.b)) - min(surface.r, min(surface.g, surface.b));
                vec3 glow = 1.0 - (1.0 - surface.rgb) * (1.0 - colDiffuse.rgb * 0.8 * (1.0 - saturation));
                base = vec4(mix(surface.rgb, glow, k * 0.9) * (1.0 + 0.15 * k), surface.a * colDiffuse.a);
            }
            vec3 n = normalize(fragNormal);
            // Our front faces are clockwise on screen, which GL calls back faces: the side GL reports
            // as front is the one we see from behind (double-sided surfaces), so turn its normal round.
            if (gl_FrontFacing)
                n = -n;
            vec3 c = unlit > 0.5 ? base.rgb : shade(base.rgb, n, fragWorld, emission);
            finalColor = vec4(fog(c, fragWorld), base.a);
        }
        """;

    // The cheap lit pair for single-sided surfaces without a texture, nearly all of the scene: our faces
    // are flat, so the light, the fog and even the shadow map coordinate (the sun's projection is
    // orthographic, so the coordinate is affine across a face) come out the same worked once per corner
    // as once per pixel, and a software rasteriser pays per pixel. The fragment is left one shadow
    // compare and one multiply-add: the corner hands it the colour with the sun in shadow (lit) and what
    // the sun adds where it reaches (sun). A curved mesh is lit at its corners, which on our low-poly
    // shapes reads the same.
    public static string VertexLitVertex(bool instanced) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        {{(instanced ? InstanceAttribute : "uniform mat4 matModel;")}}
        uniform mat4 viewProj;
        uniform vec4 colDiffuse;
        uniform float emission;
        uniform float unlit;
        uniform float highlight;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform float shadowStrength;
        uniform float shadowNormalOffset;
        uniform mat4 lightVP;
        out vec4 fragLit;
        out vec3 fragSun;
        out vec3 fragShadowPos;
        void main()
        {
            mat4 model = {{(instanced ? "instanceTransform" : "matModel")}};
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m = mat3(model);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cofactor * vertexNormal);
            vec4 surface = vertexColor;
            vec4 base = surface * colDiffuse;
            if (highlight > 0.5)
            {
                float k = 1.0 - min(colDiffuse.r, min(colDiffuse.g, colDiffuse.b));
                float saturation = max(surface.r, max(surface.g, surface.b)) - min(surface.r, min(surface.g, surface.b));
                vec3 glow = 1.0 - (1.0 - surface.rgb) * (1.0 - colDiffuse.rgb * 0.8 * (1.0 - saturation));
                base = vec4(mix(surface.rgb, glow, k * 0.9) * (1.0 + 0.15 * k), surface.a * colDiffuse.a);
            }
            // The same sums as shade() and fog() of the per-pixel program, split into the part the
            // shadow leaves and the part it takes.
            float d = dot(n, sunDir);
            float ndl = max(d, 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float wrap = clamp((d + 0.25) / 1.25, 0.0, 1.0);
            float keep = unlit > 0.5 ? 0.0 : 1.0 - emission;
            vec3 stay = base.rgb * (ambient * 0.62 * keep + (1.0 - keep));
            vec3 sun = base.rgb * sunColor * (0.15 + 0.85 * wrap) * 0.6 * keep;
            float dist = distance(world.xyz, cameraPos);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            f *= f;
            // Faces turned from the sun take a fixed darkening instead of a lookup: shadow = a + b * lookup.
            float facing = d > -0.2 ? 1.0 : 0.0;
            float a = mix(1.0 - shadowStrength * 0.5, 1.0 - shadowStrength, facing);
            float b = shadowStrength * facing;
            fragLit = vec4(mix(stay + sun * a, fogColor, f), base.a);
            fragSun = sun * b * (1.0 - f);
            vec4 lightPos = lightVP * vec4(world.xyz + n * shadowNormalOffset * (1.0 - 0.5 * ndl), 1.0);
            fragShadowPos = lightPos.xyz / lightPos.w * 0.5 + 0.5;
            fragShadowPos.z -= mix(0.0025, 0.0008, ndl);
            gl_Position = viewProj * world;
        }
        """;

    public static string VertexLitFragment(bool filteredShadows) => $$"""
        #version 330
        in vec4 fragLit;
        in vec3 fragSun;
        in vec3 fragShadowPos;
        uniform vec2 shadowTexel;
        out vec4 finalColor;
        {{(filteredShadows ? FilteredShadow : PlainShadow)}}
        void main()
        {
            vec3 p = fragShadowPos;
            float lit = p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0 ? 1.0 : shadowTaps(p, p.z);
            finalColor = vec4(fragLit.rgb + fragSun * lit, fragLit.a);
        }
        """;

    // The sea's swell, shared by both sea programs: it lifts a vertex and returns the waves' own slope as
    // its normal. Calm where the shore breaks (the vertex colour's alpha), a touch livelier in open water; the
    // smooth normal keeps the big far triangles from showing as flat facets flashing at a grazing view.
    private const string Waves = """
        uniform float time;
        vec3 wave(inout vec4 world, float shore)
        {
            float open = 1.0 - shore * 0.6;
            float p1 = world.x * 0.21 + time * 1.1;
            float p2 = world.z * 0.17 - time * 0.9;
            float p3 = (world.x + world.z) * 0.43 + time * 1.7;
            world.y += (sin(p1) * 0.22 + sin(p2) * 0.18 + sin(p3) * 0.08) * open;
            float dx = (cos(p1) * 0.22 * 0.21 + cos(p3) * 0.08 * 0.43) * open;
            float dz = (cos(p2) * 0.18 * 0.17 + cos(p3) * 0.08 * 0.43) * open;
            return normalize(vec3(-dx, 1.0, -dz));
        }
        """;

    public const string WaterVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 viewProj;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        {{Waves}}
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = wave(world, vertexColor.a);
            fragWorld = world.xyz;
            fragColor = vertexColor;
            gl_Position = viewProj * world;
        }
        """;

    public static string WaterFragment(bool filteredShadows) => $$"""
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float time;
        out vec4 finalColor;
        {{LightingFunctions(filteredShadows)}}
        void main()
        {
            // Flat facets close by (the low-poly look), fading into the waves' smooth slope with distance.
            vec3 facet = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            if (facet.y < 0.0)
                facet = -facet;
            float near = 1.0 - smoothstep(35.0, 90.0, distance(fragWorld, cameraPos));
            vec3 n = normalize(mix(normalize(fragNormal), facet, near * 0.8));
            float shore = fragColor.a;
            vec3 deep = colDiffuse.rgb;
            vec3 shallow = fragColor.rgb;
            vec3 water = mix(deep, shallow, smoothstep(0.0, 0.85, shore));
            float ndl = max(dot(n, sunDir), 0.0);
            float shadow = mix(1.0, shadowAt(fragWorld, n, ndl, false), shadowStrength * 0.7);
            vec3 c = water * (0.62 + 0.38 * ndl) * mix(0.8, 1.0, shadow) + water * ambientSky * 0.25;
            vec3 view = normalize(cameraPos - fragWorld);
            vec3 h = normalize(view + sunDir);
            c += sunColor * pow(max(dot(n, h), 0.0), 90.0) * 0.55 * shadow;
            // Foam: a bright ring at the shore that breathes in and out.
            float pulse = 0.06 * sin(time * 1.6 + fragWorld.x * 0.35 + fragWorld.z * 0.27);
            float foam = smoothstep(0.80, 0.90, shore + pulse) * (1.0 - smoothstep(0.985, 1.0, shore));
            float lace = smoothstep(0.66, 0.70, shore + pulse * 1.5) * (1.0 - smoothstep(0.70, 0.74, shore + pulse * 1.5));
            c = mix(c, vec3(0.97, 0.99, 1.0), max(foam, lace * 0.8));
            finalColor = vec4(fog(c, fragWorld), 1.0);
        }
        """;

    // The sea with its smooth parts worked per corner: the fog, how near the camera the water is, the
    // way to the eye and the shadow map coordinate (offset along the waves' normal rather than the
    // facet's: a texel and a half either way), and the foam's breathing. The facets, the glint and the
    // foam's edges stay per pixel.
    public const string SeaVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 viewProj;
        uniform vec3 cameraPos;
        uniform vec3 sunDir;
        uniform vec2 fogRange;
        uniform float shadowNormalOffset;
        uniform mat4 lightVP;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragToEye;
        out vec3 fragShadowPos;
        out vec3 fragSea;
        {{Waves}}
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = wave(world, vertexColor.a);
            fragNormal = n;
            fragWorld = world.xyz;
            fragColor = vertexColor;
            fragToEye = cameraPos - world.xyz;
            float d = length(fragToEye);
            float ndl = max(dot(n, sunDir), 0.0);
            vec4 lightPos = lightVP * vec4(world.xyz + n * shadowNormalOffset * (1.0 - 0.5 * ndl), 1.0);
            fragShadowPos = lightPos.xyz / lightPos.w * 0.5 + 0.5;
            fragShadowPos.z -= mix(0.0025, 0.0008, ndl);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // x: how much of the facet shows (near the camera), y: fog, z: the foam's pulse.
            fragSea = vec3(1.0 - smoothstep(35.0, 90.0, d), f * f, 0.06 * sin(time * 1.6 + world.x * 0.35 + world.z * 0.27));
            gl_Position = viewProj * world;
        }
        """;

    public static string SeaFragment(bool filteredShadows) => $$"""
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragToEye;
        in vec3 fragShadowPos;
        in vec3 fragSea;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 fogColor;
        uniform float shadowStrength;
        uniform vec2 shadowTexel;
        out vec4 finalColor;
        {{(filteredShadows ? FilteredShadow : PlainShadow)}}
        void main()
        {
            vec3 facet = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            if (facet.y < 0.0)
                facet = -facet;
            vec3 n = normalize(mix(normalize(fragNormal), facet, fragSea.x * 0.8));
            float shore = fragColor.a;
            vec3 water = mix(colDiffuse.rgb, fragColor.rgb, smoothstep(0.0, 0.85, shore));
            float ndl = max(dot(n, sunDir), 0.0);
            vec3 p = fragShadowPos;
            float tap = p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0 ? 1.0 : shadowTap(p, p.z);
            float shadow = mix(1.0, tap, shadowStrength * 0.7);
            vec3 c = water * (0.62 + 0.38 * ndl) * mix(0.8, 1.0, shadow) + water * ambientSky * 0.25;
            vec3 h = normalize(normalize(fragToEye) + sunDir);
            c += sunColor * pow(max(dot(n, h), 0.0), 90.0) * 0.55 * shadow;
            float pulse = fragSea.z;
            float foam = smoothstep(0.80, 0.90, shore + pulse) * (1.0 - smoothstep(0.985, 1.0, shore));
            float lace = smoothstep(0.66, 0.70, shore + pulse * 1.5) * (1.0 - smoothstep(0.70, 0.74, shore + pulse * 1.5));
            c = mix(c, vec3(0.97, 0.99, 1.0), max(foam, lace * 0.8));
            finalColor = vec4(mix(c, fogColor, fragSea.y), 1.0);
        }
        """;

    public static string DepthVertex(bool instanced) => $$"""
        #version 330
        in vec3 vertexPosition;
        {{(instanced ? InstanceAttribute : "uniform mat4 matModel;")}}
        uniform mat4 lightVP;
        void main()
        {
            gl_Position = lightVP * ({{(instanced ? "instanceTransform" : "matModel")}} * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string SpriteVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Glyph edges from the distance field, for the world's texts and the interface's glyphs alike: the
    // edge sits at 0.5; an outline widens the shape and paints the ring between the two edges in the
    // outline colour. The colour of a glyph's pixel from its distance d, its fill, its outline colour and
    // its outline width (0: none).
    private const string GlyphShading = """
        vec4 glyph(float d, vec4 fill, vec4 outline, float width)
        {
            float w = max(fwidth(d), 0.0001);
            float face = smoothstep(0.5 - w, 0.5 + w, d);
            float edge = 0.5 - width * 0.4;
            float outer = smoothstep(edge - w, edge + w, d);
            vec4 color = mix(vec4(outline.rgb, outline.a * fill.a), fill, face);
            float a = width > 0.0 ? outer : face;
            return vec4(color.rgb, color.a * a);
        }
        """;

    public const string TextFragment = $$"""
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform float outlineWidth;
        out vec4 finalColor;
        {{GlyphShading}}
        void main()
        {
            finalColor = glyph(texture(texture0, fragUv).a, fragColor, outlineColor, outlineWidth);
            if (finalColor.a < 0.01)
                discard;
        }
        """;
    // The whole interface in one program, so a canvas is one batch: each vertex says how its pixels are
    // shaded (plain colour, sprite texel times colour, or distance-field glyph with its outline) in its z,
    // which a flat interface has no use for (raylib's batch keeps no other free slot: it normalises
    // normals). z holds a whole number: bits 0-1 the kind, 2-6 the outline's entry in the palette, 7-14
    // the outline width and 15-22 the alpha of the label's groups, in bytes; a float holds it exactly.
    public const int UiPaletteSize = 32;

    public const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 outlines[32];
        out vec2 fragUv;
        out vec4 fragColor;
        flat out int fragKind;
        flat out vec4 fragOutline;
        flat out float fragOutlineWidth;
        void main()
        {
            int p = int(vertexPosition.z + 0.5);
            vec4 outline = outlines[(p >> 2) & 31];
            fragKind = p & 3;
            fragOutline = vec4(outline.rgb, outline.a * float((p >> 15) & 255) / 255.0);
            fragOutlineWidth = float((p >> 7) & 255) / 255.0;
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // Plain shapes read no texel; glyphs shade as TextFragment does.
    public const string UiFragment = $$"""
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        flat in int fragKind;
        flat in vec4 fragOutline;
        flat in float fragOutlineWidth;
        uniform sampler2D texture0;
        out vec4 finalColor;
        {{GlyphShading}}
        void main()
        {
            if (fragKind == 0)
            {
                finalColor = fragColor;
                return;
            }
            vec4 texel = texture(texture0, fragUv);
            if (fragKind == 1)
            {
                finalColor = texel * fragColor;
                return;
            }
            finalColor = glyph(texel.a, fragColor, fragOutline, fragOutlineWidth);
            if (finalColor.a < 0.01)
                discard;
        }
        """;

    public const string FxaaFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 uv) { return textureLod(texture0, uv, 0.0).rgb; }

        void main()
        {
            vec3 centre = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
            vec2 h = texel * 0.5;
            float m = luma(centre);
            float nw = luma(at(fragUv + vec2(-h.x, h.y)));
            float ne = luma(at(fragUv + h));
            float sw = luma(at(fragUv - h));
            float se = luma(at(fragUv + vec2(h.x, -h.y)));
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.02, hi * 0.06))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }
            vec2 gradient = vec2((ne + se) - (nw + sw), (nw + ne) - (sw + se));
            vec2 along = vec2(gradient.y, -gradient.x);
            float damp = max((nw + ne + sw + se) * 0.03, 0.008);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + damp), vec2(-6.0), vec2(6.0)) * texel;
            vec3 narrow = 0.5 * (at(fragUv - along * (1.0 / 6.0)) + at(fragUv + along * (1.0 / 6.0)));
            vec3 wide = 0.5 * narrow + 0.25 * (at(fragUv - along * 0.5) + at(fragUv + along * 0.5));
            float lw = luma(wide);
            finalColor = vec4(lw < lo || lw > hi ? narrow : wide, 1.0);
        }
        """;

}
