namespace Gownery.Engine.Dyes;

/// <summary>
/// The fragment shader a window draws a dyed layer with (GLSL 330, the default vertex shader's
/// inputs): <c>texture0</c> the atlas page, <c>dyeMap</c> its dye page (same size, one byte a
/// texel, read unfiltered), <c>shift[4]</c> the <see cref="DyeShift"/>. It decodes
/// <see cref="DyeCode"/> exactly as the CPU does.
/// </summary>
public static class DyeShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D dyeMap;
        uniform vec4 colDiffuse;
        uniform vec3 shift[4];
        out vec4 finalColor;
        const ivec2 pairs[6] = ivec2[6](ivec2(0,1), ivec2(0,2), ivec2(0,3), ivec2(1,2), ivec2(1,3), ivec2(2,3));
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            ivec2 size = textureSize(dyeMap, 0);
            ivec2 at = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1);
            int code = int(texelFetch(dyeMap, at, 0).r * 255.0 + 0.5);
            vec3 rgb = texel.rgb;
            if (code > 0 && code < 255)
            {
                if (code < 129)
                    rgb += shift[(code - 1) / 32] * (float((code - 1) % 32 + 1) / 32.0);
                else
                {
                    ivec2 p = pairs[(code - 129) / 21];
                    float s = float((code - 129) % 21) / 20.0;
                    rgb += shift[p.x] * (1.0 - s) + shift[p.y] * s;
                }
            }
            finalColor = vec4(clamp(rgb, 0.0, 1.0), texel.a) * colDiffuse * fragColor;
        }
        """;
}
