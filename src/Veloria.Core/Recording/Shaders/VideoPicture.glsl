// The result image as the bytes of one yuv420p video picture, so the encoder gets what it encodes without
// converting it and the pipe carries 1.5 bytes a pixel instead of 4. The target is RGBA8 of (width / 2) ×
// (height × 3 / 4): its texels, row after row from the bottom up (as a read-back as stored returns them), hold the
// picture's bytes in order, four each: the luma plane, then Cb, then Cr, each top row first. The picture shows
// the middle of the result with its own shape ("cropOrigin", "cropSize" in texture coordinates), scaled by the
// filtered reads. Colours as ffmpeg converts RGB: BT.601, limited range, each chroma sample for a 2 × 2 block.

#fragment
in vec2 vUv;
out vec4 fragColor;

#pass YUV420
uniform sampler2D uSource;
uniform vec2 cropOrigin;
uniform vec2 cropSize;
uniform vec2 pictureSize;

vec3 picture(vec2 uv)
{
    return clamp(texture(uSource, cropOrigin + uv * cropSize).rgb, 0.0, 1.0);
}

// One byte of the picture, by its offset from the first.
float pictureByte(int offset)
{
    int w = int(pictureSize.x);
    int h = int(pictureSize.y);
    int luma = w * h;
    int chroma = luma / 4;
    int halfW = w / 2;
    if (offset < luma)
    {
        int x = offset % w;
        int y = offset / w;
        vec3 c = picture(vec2((float(x) + 0.5) / float(w), 1.0 - (float(y) + 0.5) / float(h)));
        return (16.0 + dot(c, vec3(65.481, 128.553, 24.966))) / 255.0;
    }
    int plane = (offset - luma) / chroma;
    int i = (offset - luma) % chroma;
    int cx = i % halfW;
    int cy = i / halfW;
    // The middle of the 2 × 2 block: a filtered read there averages what the block's four pixels would show.
    vec3 c = picture(vec2((float(2 * cx) + 1.0) / float(w), 1.0 - (float(2 * cy) + 1.0) / float(h)));
    float value = plane == 0 ? 128.0 + dot(c, vec3(-37.797, -74.203, 112.0))
                             : 128.0 + dot(c, vec3(112.0, -93.786, -18.214));
    return value / 255.0;
}

void main()
{
    ivec2 texel = ivec2(gl_FragCoord.xy);
    int first = (texel.y * (int(pictureSize.x) / 2) + texel.x) * 4;
    fragColor = vec4(pictureByte(first), pictureByte(first + 1), pictureByte(first + 2), pictureByte(first + 3));
}
