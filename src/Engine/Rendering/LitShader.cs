namespace Engine.Rendering;

/// <summary>GLSL of the lit shaders: sun and sky light, contact shading on walls, fog to the far clip.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUV = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Surface kinds, as the materials name them: each has a shader of its own.</summary>
    public const int Lit = 0, Unlit = 1, Facade = 2, Transparent = 3;

    /// <summary>
    /// The fragment shader for one kind of surface, with or without a texture. Separate programs
    /// rather than branches on a uniform: a software rasteriser works through every branch of a
    /// shader for every pixel, so each pixel pays only for what its surface needs.
    /// </summary>
    public static string Fragment(int mode, bool textured) =>
        "#version 330\n#define MODE " + mode + "\n#define TEXTURED " + (textured ? 1 : 0) + "\n" + FragmentBody;

    private const string FragmentBody = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 tex = texture(texture0, fragUV);
        #else
            vec4 tex = vec4(1.0);
        #endif
            vec3 tint = colDiffuse.rgb * fragColor.rgb;
        #if MODE == 2
            vec3 albedo = mix(tex.rgb * tint, tex.rgb, tex.a);
        #else
            vec3 albedo = tex.rgb * tint;
        #endif
        #if MODE == 1
            vec3 color = albedo;
        #else
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            // Walls darken towards the ground where they meet it.
            float contact = mix(1.0, 0.62 + 0.38 * smoothstep(0.0, 2.6, fragPos.y), 1.0 - abs(n.y));
            vec3 color = albedo * (ambient * contact + sunColor * ndl) + albedo * emission;
        #if MODE >= 2
            // Only glass shines: window panes of the facades and see-through glass.
            vec3 v = normalize(viewPos - fragPos);
            vec3 h = normalize(v - sunDir);
            float glossy = MODE == 2 ? tex.a * 0.5 : 0.8;
            // The 48th power by squaring: the same highlight, without a logarithm per pixel.
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float s16 = s8 * s8;
            color += sunColor * (s16 * s16 * s16) * glossy;
        #endif
        #endif
            float d = length(viewPos - fragPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
        #if MODE == 3
            float alpha = colDiffuse.a * fragColor.a * tex.a;
        #else
            float alpha = 1.0;
        #endif
            finalColor = vec4(mix(color, fogColor, f * f * (3.0 - 2.0 * f)), alpha);
        }
        """;
}
