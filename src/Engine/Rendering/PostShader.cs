namespace Engine.Rendering;

/// <summary>
/// GLSL of the pass that stretches the 3D view's picture over the window. With edge smoothing on,
/// it finds edges by the brightness of the neighbours and blends along them: a few texture reads
/// a pixel, far cheaper than multisampling on a software rasteriser.
/// </summary>
internal static class PostShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec2 uvMin;
        uniform vec2 uvMax;
        uniform int smoothEdges;
        out vec4 finalColor;

        // Only the drawn corner of the picture may be read.
        vec3 at(vec2 uv) { return texture(texture0, clamp(uv, uvMin, uvMax)).rgb; }
        float brightness(vec3 c) { return dot(c, vec3(0.3, 0.59, 0.11)); }

        void main()
        {
            vec2 uv = clamp(fragTexCoord, uvMin, uvMax);
            vec3 centre = at(uv);
            if (smoothEdges == 0) { finalColor = vec4(centre, 1.0); return; }
            // Corners half a texel out: each read averages four texels.
            float nw = brightness(at(uv + vec2(-0.5, 0.5) * texel));
            float ne = brightness(at(uv + vec2(0.5, 0.5) * texel));
            float sw = brightness(at(uv + vec2(-0.5, -0.5) * texel));
            float se = brightness(at(uv + vec2(0.5, -0.5) * texel));
            float c = brightness(centre);
            float lo = min(c, min(min(nw, ne), min(sw, se)));
            float hi = max(c, max(max(nw, ne), max(sw, se)));
            // Flat areas and faint steps stay as they are: no blur on textures.
            if (hi - lo < max(0.04, hi * 0.15)) { finalColor = vec4(centre, 1.0); return; }
            // Along the edge: the brightness gradient of the corners turned a quarter; the blend follows it, stretched
            // the more the straighter the edge runs.
            vec2 edge = vec2((sw + se) - (nw + ne), (ne + se) - (nw + sw));
            float damp = max((nw + ne + sw + se) * 0.03, 0.008);
            float shortest = min(abs(edge.x), abs(edge.y)) + damp;
            vec2 along = clamp(edge / shortest, vec2(-6.0), vec2(6.0)) * texel;
            vec3 inner = 0.5 * (at(uv - along * (1.0 / 6.0)) + at(uv + along * (1.0 / 6.0)));
            vec3 outer = 0.5 * inner + 0.25 * (at(uv - along * 0.5) + at(uv + along * 0.5));
            float b = brightness(outer);
            // A wide blend that leaves the neighbourhood's range crossed another edge: keep the narrow one.
            finalColor = vec4(b < lo || b > hi ? inner : outer, 1.0);
        }
        """;
}
