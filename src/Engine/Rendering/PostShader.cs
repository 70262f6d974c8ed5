/*
 * Holds the two GLSL sources that the renderer compiles once into its post program and uses in
 * Present when a frame's edges are to be smoothed. Present sets texel, uvMin and uvMax before each
 * draw, looking them up by name, so a uniform renamed here must be renamed there too.
 */
namespace Engine.Rendering;

/// <summary>
/// GLSL of the edge smoothing pass that stretches the 3D view's picture over the window: it finds
/// edges by the brightness of the neighbours and blends along them. Seven texture reads a pixel,
/// far cheaper than multisampling on a software rasteriser.
/// </summary>
internal static class PostShader
{
    /// <summary>
    /// The attribute names and mvp are raylib's default names, which it finds and fills itself;
    /// under other names the quad would get no position or matrix.
    /// </summary>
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

    /// <summary>
    /// With both upper corners at 1 and both lower at 0, edge is (-2, 0) and damp 0.12, so -16.7 is
    /// clamped to -4 and the two blend reads fall one texel either side along the edge; contrast 1
    /// gives k = 1, all blend. The 0.02 floor in damp keeps the division from being by zero on
    /// black.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec2 uvMin;
        uniform vec2 uvMax;
        out vec4 finalColor;

        // Only the drawn corner of the picture may be read.
        vec3 at(vec2 uv) { return texture(texture0, clamp(uv, uvMin, uvMax)).rgb; }
        float brightness(vec3 c) { return dot(c, vec3(0.3, 0.59, 0.11)); }

        // Seven reads a pixel and no branches: a software rasteriser runs every branch anyway. On
        // flat ground the blend's reach shrinks to nothing, so textures keep their detail.
        void main()
        {
            vec2 uv = clamp(fragTexCoord, uvMin, uvMax);
            vec3 centre = at(uv);
            // Corners half a texel out: each read averages four texels.
            float nw = brightness(at(uv + vec2(-0.5, 0.5) * texel));
            float ne = brightness(at(uv + vec2(0.5, 0.5) * texel));
            float sw = brightness(at(uv + vec2(-0.5, -0.5) * texel));
            float se = brightness(at(uv + vec2(0.5, -0.5) * texel));
            // Along the edge: the corners' brightness gradient turned a quarter, stretched the more
            // the straighter the edge runs; faint steps (under the damping) hardly move it.
            vec2 edge = vec2((sw + se) - (nw + ne), (ne + se) - (nw + sw));
            float damp = max((nw + ne + sw + se) * 0.06, 0.02);
            float shortest = min(abs(edge.x), abs(edge.y)) + damp;
            vec2 along = clamp(edge / shortest, vec2(-4.0), vec2(4.0)) * texel;
            vec3 blend = 0.5 * (at(uv - along * 0.25) + at(uv + along * 0.25));
            // How much of an edge there is: the blend only replaces the centre where there is one.
            float contrast = max(max(nw, ne), max(sw, se)) - min(min(nw, ne), min(sw, se));
            float k = smoothstep(0.04, 0.12, contrast);
            finalColor = vec4(mix(centre, blend, k), 1.0);
        }
        """;
}
