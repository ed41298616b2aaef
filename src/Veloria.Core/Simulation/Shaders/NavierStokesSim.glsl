// The simulation's shader program: every pass draws one full-screen triangle into a render target.
// Texture coordinates run from (0, 0) at the bottom left of a target to (1, 1) at its top right.

#common
// Code here is compiled into the vertex shader and into every pass.

// Texture coordinates that show a picture of pictureSize over a target of targetAspect (width / height)
// filled edge to edge, cropping what sticks out instead of stretching the picture.
vec2 coverUv(vec2 uv, float targetAspect, vec2 pictureSize)
{
    float pictureAspect = pictureSize.x / max(pictureSize.y, 1.0);
    vec2 scale = targetAspect > pictureAspect
        ? vec2(1.0, pictureAspect / targetAspect)
        : vec2(targetAspect / pictureAspect, 1.0);
    return (uv - 0.5) * scale + 0.5;
}

#vertex
out vec2 vUv;

void main()
{
    // Vertices 0, 1, 2 become (0, 0), (2, 0), (0, 2): one triangle that covers the target, with no vertex buffer.
    vec2 corner = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));
    vUv = corner;
    gl_Position = vec4(corner * 2.0 - 1.0, 0.0, 1.0);
}

#fragment
in vec2 vUv;
out vec4 fragColor;

#pass SETIMAGE
// Pulls the carried background back toward the picture each frame, so the fluid smears the picture
// but never wipes it out.
uniform sampler2D uSource;
uniform sampler2D _background;
uniform float intImage;

void main()
{
    vec2 size = vec2(textureSize(uSource, 0));
    vec3 picture = texture(_background, coverUv(vUv, size.x / max(size.y, 1.0), vec2(textureSize(_background, 0)))).rgb;
    vec3 carried = texture(uSource, vUv).rgb;
    fragColor = vec4(mix(carried, picture, clamp(intImage, 0.0, 1.0)), 1.0);
}

#pass DISPLAY
// Composes the result image: the dye over the chosen background.
uniform sampler2D uSource;
uniform sampler2D _background;
uniform vec2 texelSize;
uniform int _backgroundImg;
uniform int _useBackgroundColor;
uniform int _clock;
uniform vec4 _backgroundColor;

// Behind the clock digits: a deep night gradient with a faint glow where the digits sit.
vec3 clockBackdrop(vec2 uv, float aspect)
{
    vec3 top = vec3(0.015, 0.02, 0.06);
    vec3 bottom = vec3(0.05, 0.03, 0.10);
    vec2 fromCentre = (uv - 0.5) * vec2(aspect, 1.0);
    float glow = exp(-dot(fromCentre, fromCentre) * 9.0) * 0.06;
    return mix(bottom, top, uv.y) + vec3(0.35, 0.45, 1.0) * glow;
}

void main()
{
    float aspect = texelSize.x > 0.0 ? texelSize.y / texelSize.x : 1.0;
    vec3 dye = max(texture(uSource, vUv).rgb, vec3(0.0));

    vec3 background = vec3(0.0);
    if (_backgroundImg == 1)
        background = texture(_background, coverUv(vUv, aspect, vec2(textureSize(_background, 0)))).rgb;
    else if (_useBackgroundColor == 1)
        background = _backgroundColor.rgb;
    else if (_clock == 1)
    {
        background = clockBackdrop(vUv, aspect);
        // The fluid steps back in a band across the middle so the digits stay readable over it.
        float band = smoothstep(0.06, 0.22, abs(vUv.y - 0.5));
        dye *= mix(0.55, 1.0, band);
    }

    // Bright dye hides what lies behind it; faint dye lets the background show through.
    float cover = clamp(max(dye.r, max(dye.g, dye.b)), 0.0, 1.0);
    fragColor = vec4(background * (1.0 - cover) + dye, 1.0);
}
