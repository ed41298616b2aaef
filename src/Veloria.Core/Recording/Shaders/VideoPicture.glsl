// The result image as the bytes of one yuv420p video picture, so the encoder gets what it encodes without
// converting it and the pipe carries 1.5 bytes a pixel instead of 4. The target is RGBA8 of (width / 2) ×
// (height × 3 / 4): its texels, row after row from the bottom up (as a read-back as stored returns them), hold the
// picture's bytes in order, four each: the luma plane (two rows of it per row of texels), then Cb, then Cr (four
// rows each per row of texels), each plane top row first. Width and height are multiples of 8, so no texel
// straddles two rows and each texel finds its pixels without a division. The picture shows the middle of the
// result with its own shape ("cropOrigin", "cropSize" in texture coordinates), scaled by the filtered reads.
// Colours as ffmpeg converts RGB: BT.601, limited range, each chroma sample for a 2 × 2 block.

#fragment
in vec2 vUv;
out vec4 fragColor;

#pass YUV420
uniform sampler2D uSource;
uniform vec2 cropOrigin;
uniform vec2 cropSize;
uniform vec2 pictureSize;

vec3 picture(vec2 pixel)
{
    // Pixel centres, rows counted from the top.
    vec2 uv = vec2(pixel.x + 0.5, pictureSize.y - pixel.y - 0.5) / pictureSize;
    return clamp(texture(uSource, cropOrigin + uv * cropSize).rgb, 0.0, 1.0);
}

float luma(vec2 pixel)
{
    return (16.0 + dot(picture(pixel), vec3(65.481, 128.553, 24.966))) / 255.0;
}

// A chroma sample of the 2 × 2 block at (column, row) of the chroma plane: a filtered read at the block's middle
// averages what its four pixels would show.
float chroma(vec2 block, vec3 weights)
{
    vec2 middle = block * 2.0 + 0.5;
    return (128.0 + dot(picture(middle), weights)) / 255.0;
}

void main()
{
    ivec2 texel = ivec2(gl_FragCoord.xy);
    int w = int(pictureSize.x);
    int h = int(pictureSize.y);
    int lumaRows = h / 2;
    if (texel.y < lumaRows)
    {
        bool second = texel.x >= w / 4;
        vec2 first = vec2(float((texel.x - (second ? w / 4 : 0)) * 4), float(2 * texel.y + (second ? 1 : 0)));
        fragColor = vec4(luma(first), luma(first + vec2(1.0, 0.0)), luma(first + vec2(2.0, 0.0)), luma(first + vec2(3.0, 0.0)));
        return;
    }
    int chromaRows = h / 8;
    bool isCb = texel.y < lumaRows + chromaRows;
    int row = texel.y - lumaRows - (isCb ? 0 : chromaRows);
    // Four rows of the chroma plane, each w / 8 texels long, in each row of texels.
    int quarter = w / 8;
    int part = int(texel.x >= quarter) + int(texel.x >= 2 * quarter) + int(texel.x >= 3 * quarter);
    vec2 first = vec2(float((texel.x - part * quarter) * 4), float(4 * row + part));
    vec3 weights = isCb ? vec3(-37.797, -74.203, 112.0) : vec3(112.0, -93.786, -18.214);
    fragColor = vec4(chroma(first, weights), chroma(first + vec2(1.0, 0.0), weights),
                     chroma(first + vec2(2.0, 0.0), weights), chroma(first + vec2(3.0, 0.0), weights));
}
