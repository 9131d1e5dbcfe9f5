namespace DuskRaid.Engine.Raylib.Rendering;

/// <summary>GLSL 330 programs of the 3D renderer. Matrices arrive in row-vector form, so the shaders multiply v * M.</summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 8;

    /// <summary>
    /// The mesh program. Variants are compiled from it with LIT, POINTS (the number of point lights, a fixed loop)
    /// and FOG defined, so that each pays only for what it uses: a software rasteriser runs both sides of a branch
    /// and interpolates every varying per pixel.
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
        #if LIT && !POINTS
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;        // toward the sun
        uniform vec3 uSunColor;
        #endif
        out vec2 vUv;
        out vec4 vColor;
        #if POINTS
        out vec3 vNormal;
        #endif
        #if POINTS || FOG
        out vec3 vWorldPos;
        #endif
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            vUv = vertexTexCoord * uUvTransform.xy + uUvTransform.zw;
            vColor = vertexColor;
        #if LIT
            vec3 n = normalize(vertexNormal * mat3(uNormalMatrix));
        #if POINTS
            vNormal = n;
        #else
            // Ambient and sun per vertex: exact on flat faces, which is what the game's models are made of.
            vColor.rgb *= uAmbient + uSunColor * max(dot(n, uSunDir), 0.0);
        #endif
        #endif
        #if POINTS || FOG
            vWorldPos = world.xyz;
        #endif
            gl_Position = world * uViewProj;
        }
        """;

    public const string LitFragment = """
        in vec2 vUv;
        in vec4 vColor;
        #if POINTS
        in vec3 vNormal;
        #endif
        #if POINTS || FOG
        in vec3 vWorldPos;
        #endif
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec4 uEmission;
        #if POINTS
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec4 uPointPos[POINTS];   // xyz position, w = 1 / range^2
        uniform vec4 uPointColor[POINTS];
        #endif
        #if FOG
        uniform vec3 uCameraPos;
        uniform vec4 uFog;           // start, 1 / (end - start), density
        uniform vec3 uFogColor;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, vUv) * uColor * vColor;
            vec3 rgb = base.rgb;
        #if POINTS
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
            rgb *= light;
        #endif
            rgb += uEmission.rgb;
        #if FOG == 1
            float f = clamp((length(vWorldPos - uCameraPos) - uFog.x) * uFog.y, 0.0, 1.0);
            rgb = mix(rgb, uFogColor, f);
        #elif FOG == 2
            float k = uFog.z * length(vWorldPos - uCameraPos);
            rgb = mix(rgb, uFogColor, 1.0 - exp(-k * k));
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>The sky dome: the gradient per vertex; variants with SUN and MOON add those discs per pixel.</summary>
    public const string SkyVertex = """
        in vec3 vertexPosition;
        uniform mat4 uViewProj;
        uniform vec4 uPlace;   // xyz centre (the camera), w radius
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        uniform vec3 uGround;
        out vec3 vColor;
        #if SUN || MOON
        out vec3 vDir;
        #endif
        void main()
        {
            float h = vertexPosition.y;
            vColor = h >= 0.0 ? mix(uHorizon, uTop, pow(h, 0.6)) : mix(uHorizon, uGround, clamp(-h * 5.0, 0.0, 1.0));
        #if SUN || MOON
            vDir = vertexPosition;
        #endif
            gl_Position = vec4(uPlace.xyz + vertexPosition * uPlace.w, 1.0) * uViewProj;
        }
        """;

    public const string SkyFragment = """
        in vec3 vColor;
        #if SUN || MOON
        in vec3 vDir;
        #endif
        uniform vec4 uSun;        // direction toward the sun, w = cos of the disc radius
        uniform vec3 uSunColor;
        uniform vec4 uMoon;       // direction toward the moon, w = cos of its radius
        uniform vec3 uMoonColor;
        out vec4 finalColor;
        void main()
        {
            vec3 col = vColor;
        #if SUN || MOON
            vec3 d = normalize(vDir);
        #endif
        #if SUN
            float cs = dot(d, uSun.xyz);
            col += uSunColor * (smoothstep(uSun.w, mix(uSun.w, 1.0, 0.15), cs) + 0.25 * pow(max(cs, 0.0), 48.0));
        #endif
        #if MOON
            float cm = dot(d, uMoon.xyz);
            col = mix(col, uMoonColor, smoothstep(uMoon.w, mix(uMoon.w, 1.0, 0.08), cm)) + uMoonColor * 0.12 * pow(max(cm, 0.0), 64.0);
        #endif
            finalColor = vec4(col, 1.0);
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
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord - vec2(0.5));
            vec4 map = texture(texture0, fragTexCoord);
            map = vec4(map.rgb, fragColor.a);
            float inside = 1.0 - smoothstep(uRing.x - uRing.y, uRing.x, r);
            float edge = 1.0 - smoothstep(0.5 - uRing.y, 0.5, r);
            vec4 col = mix(uFrame, map, inside);
            finalColor = vec4(col.rgb, col.a * edge);
        }
        """;
}
