namespace Engine.Rendering;

/// <summary>GLSL of the one lit shader: sun and sky light, contact shading on walls, fog to the far clip.</summary>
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

    public const string Fragment = """
        #version 330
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
        uniform int mode;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragUV);
            vec3 tint = colDiffuse.rgb * fragColor.rgb;
            vec3 albedo = mode == 2 ? mix(tex.rgb * tint, tex.rgb, tex.a) : tex.rgb * tint;
            vec3 n = normalize(fragNormal);
            vec3 color;
            if (mode == 1) {
                color = albedo;
            } else {
                float ndl = max(dot(n, -sunDir), 0.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                // Walls darken towards the ground where they meet it.
                float contact = mix(1.0, 0.62 + 0.38 * smoothstep(0.0, 2.6, fragPos.y), 1.0 - abs(n.y));
                color = albedo * (ambient * contact + sunColor * ndl) + albedo * emission;
                // Only glass shines: window panes of the facades and see-through glass.
                if (mode >= 2) {
                    vec3 v = normalize(viewPos - fragPos);
                    vec3 h = normalize(v - sunDir);
                    float glossy = mode == 2 ? tex.a * 0.5 : 0.8;
                    color += sunColor * pow(max(dot(n, h), 0.0), 48.0) * glossy;
                }
            }
            float d = length(viewPos - fragPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            float alpha = mode == 3 ? colDiffuse.a * fragColor.a * tex.a : 1.0;
            finalColor = vec4(mix(color, fogColor, f * f * (3.0 - 2.0 * f)), alpha);
        }
        """;
}
