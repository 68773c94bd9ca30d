namespace Zorva.Engine.Raylib.Rendering;

/// <summary>GLSL of the renderer's passes; the vertex stage is raylib's default (position, texcoord, colour).</summary>
internal static class ShaderSources
{
    /// <summary>Rounded boxes from a signed distance: fill or gradient, inner border, soft shadow, all anti-aliased.</summary>
    /// <remarks>The texture coordinate carries the fragment's position from the box centre in drawn units.</remarks>
    public const string Shape = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec2 halfSize;
        uniform float radius;
        uniform float border;
        uniform float aa;
        uniform vec4 fillA;
        uniform vec4 fillB;
        uniform int gradient;
        uniform vec4 borderColor;
        uniform float blur;
        uniform int shadow;

        float roundBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - r;
        }

        void main()
        {
            vec2 p = fragTexCoord;
            float d = roundBox(p, halfSize, radius);
            if (shadow == 1)
            {
                float a = 1.0 - smoothstep(-blur, blur, d);
                finalColor = vec4(fillA.rgb, fillA.a * a);
                return;
            }
            vec4 fill = fillA;
            if (gradient == 1)
                fill = mix(fillA, fillB, clamp(p.y / (2.0 * halfSize.y) + 0.5, 0.0, 1.0));
            else if (gradient == 2)
                fill = mix(fillA, fillB, clamp(p.x / (2.0 * halfSize.x) + 0.5, 0.0, 1.0));
            vec4 c = fill;
            if (border > 0.0)
            {
                float band = smoothstep(-aa * 0.5, aa * 0.5, d + border);
                c = mix(fill, borderColor, band);
            }
            c.a *= 1.0 - smoothstep(-aa * 0.5, aa * 0.5, d);
            finalColor = c;
        }
        """;

    /// <summary>Composites a layer held premultiplied: optional sepia tone, then an overlay colour mixed in by <c>overlay</c>
    /// (0..1) over what the layer shows; the result is premultiplied again.</summary>
    public const string Effects = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform int sepia;
        uniform vec4 overlayColor;
        uniform float overlay;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (c.a <= 0.0)
                discard;
            vec3 rgb = c.rgb / c.a;
            if (sepia == 1)
            {
                rgb = min(vec3(dot(rgb, vec3(0.393, 0.769, 0.189)),
                               dot(rgb, vec3(0.349, 0.686, 0.168)),
                               dot(rgb, vec3(0.272, 0.534, 0.131))), vec3(1.0));
            }
            float t = clamp(overlay, 0.0, 1.0) * overlayColor.a;
            finalColor = vec4(mix(rgb, overlayColor.rgb, t) * c.a, c.a);
        }
        """;
}
