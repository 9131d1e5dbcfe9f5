namespace DuskRaid.Engine.Raylib.Rendering;

/// <summary>GLSL 330 programs of the 3D renderer. Matrices arrive in row-vector form, so the shaders multiply v * M.</summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 8;

    /// <summary>Location of a skinned vertex's bone number (past the attributes raylib binds by name).</summary>
    public const int BoneAttribute = 6;

    /// <summary>
    /// The mesh program. Variants are compiled from it with LIT, POINTS (the number of point lights, a fixed loop),
    /// PIXEL (point lights per pixel instead of per vertex), FOG and SKIN defined, so that each pays only for what it
    /// uses: a software rasteriser runs both sides of a branch and interpolates every varying per pixel. A SKIN variant
    /// places each vertex by its bone's world frame, three columns a bone in uBones, instead of by uModel, and draws it
    /// in its bone's look, two vectors a bone in uBoneLooks: a tint on the lit colour, then a glow and whether the
    /// texture shows (w).
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uViewProj;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform vec4 uUvTransform;
        #if SKIN
        layout(location = 6) in float vertexBone;
        uniform vec4 uBones[MAX_BONES * 3];
        uniform vec4 uBoneLooks[MAX_BONES * 2];
        flat out vec4 vGlow;
        #endif
        #if LIT && !(POINTS && PIXEL)
        uniform vec4 uRim;           // rgb: back light at the outline, added after lighting
        uniform vec3 uViewDir;       // camera forward
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;        // toward the sun
        uniform vec3 uSunColor;
        #endif
        #if POINTS && !PIXEL
        uniform vec4 uPointPos[POINTS];   // xyz position, w = 1 / range^2
        uniform vec4 uPointColor[POINTS];
        #endif
        #if FOG
        uniform vec4 uFogPlane;      // camera forward, -dot(forward, camera): depth along the view
        uniform vec4 uFog;           // start, 1 / (end - start), density
        out float vFog;
        #endif
        out vec2 vUv;
        out vec4 vColor;
        #if POINTS && PIXEL
        out vec3 vNormal;
        out vec3 vWorldPos;
        #endif
        void main()
        {
        #if SKIN
            int bone = int(vertexBone + 0.5) * 3;
            vec4 local = vec4(vertexPosition, 1.0);
            vec4 world = vec4(dot(local, uBones[bone]), dot(local, uBones[bone + 1]), dot(local, uBones[bone + 2]), 1.0);
        #else
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
        #endif
            vUv = vertexTexCoord * uUvTransform.xy + uUvTransform.zw;
            vColor = vertexColor;
        #if LIT
        #if SKIN
            vec3 n = normalize(vec3(dot(vertexNormal, uBones[bone].xyz), dot(vertexNormal, uBones[bone + 1].xyz), dot(vertexNormal, uBones[bone + 2].xyz)));
        #else
            vec3 n = normalize(vertexNormal * mat3(uNormalMatrix));
        #endif
        #if POINTS && PIXEL
            vNormal = n;
            vWorldPos = world.xyz;
        #else
            // Light per vertex: exact for the sun on flat faces; point lights rely on the mesh being cut finely enough.
            vec3 light = uAmbient + uSunColor * max(dot(n, uSunDir), 0.0);
        #if POINTS
            for (int i = 0; i < POINTS; i++)
            {
                vec3 d = uPointPos[i].xyz - world.xyz;
                float d2 = max(dot(d, d), 1e-6);
                float att = clamp(1.0 - d2 * uPointPos[i].w, 0.0, 1.0);
                att *= att;
                light += uPointColor[i].rgb * (att * max(dot(n, d * inversesqrt(d2)), 0.0));
            }
        #endif
            // The rim: faces turned across the view catch a back light, so a figure's outline reads on any backdrop.
            float edge = 1.0 - abs(dot(n, uViewDir));
            vColor.rgb = vColor.rgb * light + uRim.rgb * (edge * edge);
        #endif
        #endif
        #if SKIN
            int look = int(vertexBone + 0.5) * 2;
            vColor *= uBoneLooks[look];
            vGlow = uBoneLooks[look + 1];
        #endif
        #if FOG
            // Depth along the view is linear across a triangle, so one value interpolates exactly.
            float depth = dot(world.xyz, uFogPlane.xyz) + uFogPlane.w;
        #if FOG == 1
            vFog = (depth - uFog.x) * uFog.y;
        #else
            vFog = depth * uFog.z;
        #endif
        #endif
            gl_Position = world * uViewProj;
        }
        """;

    public const string LitFragment = """
        in vec2 vUv;
        in vec4 vColor;
        #if POINTS && PIXEL
        in vec3 vNormal;
        in vec3 vWorldPos;
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec4 uPointPos[POINTS];
        uniform vec4 uPointColor[POINTS];
        uniform vec4 uRim;
        uniform vec3 uViewDir;
        #endif
        #if FOG
        in float vFog;
        uniform vec3 uFogColor;
        #endif
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec4 uEmission;
        #if SKIN
        flat in vec4 vGlow;
        #endif
        out vec4 finalColor;
        void main()
        {
        #if SKIN
            vec4 base = mix(vec4(1.0), texture(texture0, vUv), vGlow.w) * uColor * vColor;
        #else
            vec4 base = texture(texture0, vUv) * uColor * vColor;
        #endif
            vec3 rgb = base.rgb;
        #if POINTS && PIXEL
            vec3 n = normalize(vNormal);
            // The view mirrors the world for OpenGL, so the faces we see are the ones it calls back faces.
            if (gl_FrontFacing) n = -n;
            vec3 light = uAmbient + uSunColor * max(dot(n, uSunDir), 0.0);
            for (int i = 0; i < POINTS; i++)
            {
                vec3 d = uPointPos[i].xyz - vWorldPos;
                float d2 = max(dot(d, d), 1e-6);
                float att = clamp(1.0 - d2 * uPointPos[i].w, 0.0, 1.0);
                att *= att;
                light += uPointColor[i].rgb * (att * max(dot(n, d * inversesqrt(d2)), 0.0));
            }
            float edge = 1.0 - abs(dot(n, uViewDir));
            rgb = rgb * light + uRim.rgb * (edge * edge);
        #endif
            rgb += uEmission.rgb;
        #if SKIN
            rgb += vGlow.rgb;
        #endif
        #if FOG == 1
            rgb = mix(rgb, uFogColor, clamp(vFog, 0.0, 1.0));
        #elif FOG == 2
            rgb = mix(rgb, uFogColor, 1.0 - exp(-vFog * vFog));
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>The height of a direction (its y) at and below which the sky is the plain ground colour: the
    /// program's mix toward the ground is full at -h * 5 = 1.</summary>
    public const float SkyGroundFrom = -0.2f;

    /// <summary>
    /// The sky dome: a gradient from the ground colour through the horizon to the top that flattens out at the
    /// zenith, a broad glow round the moon (uMoon: xyz toward the moon, w its strength) and a few thin clouds lit
    /// from the moon's side, all at the vertices where they cost least; per pixel only a dither of less than one
    /// step of 8-bit colour, so the dark gradient never bands.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 uViewProj;
        uniform vec4 uPlace;   // xyz centre (the camera), w radius
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        uniform vec3 uGround;
        uniform vec4 uMoon;
        out vec3 vColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        void main()
        {
            vec3 d = normalize(vertexPosition);
            float h = d.y, up = clamp(h, 0.0, 1.0);
            // Smooth all the way up: the top colour is reached at the zenith with no kink and no dark spot.
            vec3 sky = h >= 0.0 ? mix(uHorizon, uTop, sqrt(up) * (1.5 - 0.5 * up)) : mix(uHorizon, uGround, clamp(-h * 5.0, 0.0, 1.0)); // full from SkyGroundFrom down
            float m = max(dot(d, normalize(uMoon.xyz)), 0.0);
            float m4 = m * m; m4 *= m4;
            sky += vec3(0.62, 0.7, 1.0) * uMoon.w * (m4 * m * 0.12 + m4 * m4 * m4 * 0.12);
            // Clouds on a plane over the camp, thinning toward the horizon.
            vec2 uv = d.xz / (max(h, 0.0) + 0.15) * 1.4;
            float c = noise(uv * 1.3) * 0.65 + noise(uv * 2.9 + 7.0) * 0.35;
            c = smoothstep(0.42, 0.8, c) * smoothstep(0.03, 0.3, h);
            vec3 cloud = mix(uHorizon * 1.4, vec3(0.3, 0.34, 0.46), m * m * m);
            vColor = mix(sky, cloud, c * 0.7);
            gl_Position = vec4(uPlace.xyz + vertexPosition * uPlace.w, 1.0) * uViewProj;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 vColor;
        out vec4 finalColor;
        void main()
        {
            // Interleaved gradient noise: under one step of 8-bit colour, enough to break the bands.
            float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 0.5;
            finalColor = vec4(vColor + dither / 255.0, 1.0);
        }
        """;

    /// <summary>Puts "#version 330" and the defines in front of a variant's source.</summary>
    public static string WithDefines(string source, string defines) => "#version 330\n" + defines + source;

    /// <summary>Separable Gaussian blur, nine taps read as five linear samples (with the default vertex shader).</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 uStep;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            c += (texture(texture0, fragTexCoord + uStep * 1.3846153846).rgb + texture(texture0, fragTexCoord - uStep * 1.3846153846).rgb) * 0.3162162162;
            c += (texture(texture0, fragTexCoord + uStep * 3.2307692308).rgb + texture(texture0, fragTexCoord - uStep * 3.2307692308).rgb) * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>A round map: the picture inside a ring of the frame colour, soft at the edges.</summary>
    public const string RoundMapFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uFrame;
        uniform vec2 uRing;     // inner radius of the frame (0.5 = edge), edge softness
        uniform vec4 uDisc;     // centre x, y in window pixels (from the bottom), diameter in pixels
        out vec4 finalColor;
        void main()
        {
            // The picture's coordinates turn with the map, so the disc is measured on the screen.
            float r = length(gl_FragCoord.xy - uDisc.xy) / uDisc.z;
            vec4 map = texture(texture0, fragTexCoord);
            map = vec4(map.rgb, fragColor.a);
            float inside = 1.0 - smoothstep(uRing.x - uRing.y, uRing.x, r);
            float edge = 1.0 - smoothstep(0.5 - uRing.y, 0.5, r);
            vec4 col = mix(uFrame, map, inside);
            finalColor = vec4(col.rgb, col.a * edge);
        }
        """;
}
