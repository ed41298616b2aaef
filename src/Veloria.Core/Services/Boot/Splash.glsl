// The boot splash's backdrop: a calm, slowly turning fluid in the app's indigo and violet, drawn by one
// pass, so the splash costs next to nothing while the app starts. vUv runs from (0, 0) bottom left to (1, 1).

#fragment
in vec2 vUv;
out vec4 fragColor;

#pass SPLASH
uniform float uTime;
uniform float aspectRatio;

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
               mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

// Four octaves are enough for soft swirls; more only add grain the splash does not want.
float fbm(vec2 p)
{
    float sum = 0.0;
    float amplitude = 0.5;
    for (int i = 0; i < 4; i++)
    {
        sum += amplitude * noise(p);
        p = p * 2.03 + vec2(1.7, 9.2);
        amplitude *= 0.5;
    }
    return sum;
}

void main()
{
    vec2 p = (vUv - 0.5) * vec2(aspectRatio, 1.0) * 2.2;
    float t = uTime * 0.06;
    // Warping the lookup by noise of itself gives the folded look of dye carried by a slow flow.
    vec2 q = vec2(fbm(p + vec2(0.0, t)), fbm(p + vec2(5.2, -t)));
    vec2 r = vec2(fbm(p + 3.0 * q + vec2(1.7, 9.2) + t), fbm(p + 3.0 * q + vec2(8.3, 2.8) - t));
    float f = fbm(p + 3.0 * r);

    vec3 deep = vec3(0.05, 0.03, 0.16);
    vec3 indigo = vec3(0.16, 0.10, 0.45);
    vec3 violet = vec3(0.55, 0.22, 0.75);
    vec3 teal = vec3(0.10, 0.55, 0.70);
    vec3 colour = mix(deep, indigo, smoothstep(0.2, 0.6, f));
    colour = mix(colour, violet, smoothstep(0.55, 0.9, f) * length(q) * 0.8);
    colour = mix(colour, teal, smoothstep(0.6, 1.0, r.x) * 0.35);
    // Darker towards the edges, so the logo in the middle stands out.
    float vignette = smoothstep(1.6, 0.3, length((vUv - 0.5) * vec2(aspectRatio, 1.0)));
    fragColor = vec4(colour * (0.45 + 0.55 * vignette), 1.0);
}
