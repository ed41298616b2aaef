// The simulation's shader program: every pass draws one full-screen triangle into a render target, with the
// built-in full-screen vertex stage (ShaderProgram.FullScreenVertex). Texture coordinates (vUv) run from (0, 0)
// at the bottom left of a target to (1, 1) at its top right.
//
// Passes, and the step of NavierStokesSim that draws each (file NavierStokesSim.<part>.cs):
//   VORTICITY                 addCurlAndVorticity (Solver), with the curl worked out inside
//   BORDER                    addBorderEffects (Solver)
//   PRESSURE                  calcPressure (Solver), one or two sweeps a pass; the first also works out the divergence
//   ADVECTION                 addVelocityAdvection (Solver), which also takes the pressure's gradient out of the
//                             velocity it reads, and addDensityAdvection (Solver), through advectWithSplats
//   SPLAT                     SetForce (Tilt)
//   SETIMAGE                  imprintBackground (Loop)
//   MOTION                    addMotionBlur (Motion)
//   PARTICLES                 addParticles (Particles): the state and the dust drawn from it, at once
//   BLOOM_PREFILTER_SHADER,   addBloom (Bloom); the final also addParticles (Particles), whose glow it works
//                             out from the dust in one draw
//   BLOOM_BLUR_SHADER,
//   BLOOM_FINAL_SHADER
//   SUNRAY_MASK,              addSunraysEffect (Sunrays): the light at the rays' size, the rays, one blur
//   SUNRAY_SHADER, BLUR
//   FLAREFINAL                addEffects (Effects)
//   DISPLAY                   display (Display)
// Every uniform lives on the one material, so a value stays until a step sets it again. "warp" is one uniform
// with two readers: the velocity advection reads the "Fluid" › "Warp" switch from it, the display the
// "Scanlines" › "Warp" amount, and each step sets it before its own draw.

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

#fragment
in vec2 vUv;
// A pass that draws into two targets at once writes the second picture to location 1 (see PARTICLES).
layout(location = 0) out vec4 fragColor;

// How the fields meet the screen's edges ("Fluid" › "Borders"), from "_NoWalls" (0 only for "Walls") and
// "noWalls" (1 for "No walls", 0 for "Connected"; the border step sets it every frame it runs).
const int EDGES_WALLS = 0;
const int EDGES_CONNECTED = 1;
const int EDGES_OPEN = 2;

int edgeRule(float anyOpening, float openEdges)
{
    if (anyOpening < 0.5) return EDGES_WALLS;
    return openEdges < 0.5 ? EDGES_CONNECTED : EDGES_OPEN;
}

// Connected edges continue on the opposite side; the other rules read the edge texel (targets clamp).
vec2 edgeUv(vec2 uv, int edges)
{
    return edges == EDGES_CONNECTED ? fract(uv) : uv;
}

// The solver's grid passes read cell centres only, so they address cells by number: an unfiltered read costs
// a fraction of a filtered one on a software renderer. Every grid pass draws into a target of the grid's size.
ivec2 thisCell()
{
    return ivec2(gl_FragCoord.xy);
}

bool outsideGrid(ivec2 cell, ivec2 size)
{
    return any(lessThan(cell, ivec2(0))) || any(greaterThanEqual(cell, size));
}

// Connected edges continue on the opposite side; the other rules read the edge cell.
ivec2 edgeCell(ivec2 cell, ivec2 size, int edges)
{
    return edges == EDGES_CONNECTED ? (cell + size) % size : clamp(cell, ivec2(0), size - 1);
}

// How a grid pass reads a field beyond the screen's edge depends on what the field holds.
const int PLAIN_FIELD = 0;     // the edge cell, or the opposite side when edges are connected
const int VELOCITY_FIELD = 1;  // mirrored behind a wall, so the wall itself is crossed by nothing; an open
                               // edge lets the flow go on as it reaches it
const int PRESSURE_FIELD = 2;  // a wall reflects it (the edge cell again), an open edge holds the outside's zero

vec2 fieldCell(sampler2D field, ivec2 cell, int edges, int kind)
{
    ivec2 size = textureSize(field, 0);
    if (kind == PRESSURE_FIELD && edges == EDGES_OPEN && outsideGrid(cell, size)) return vec2(0.0);
    vec2 v = texelFetch(field, edgeCell(cell, size, edges), 0).xy;
    if (kind == VELOCITY_FIELD && edges == EDGES_WALLS)
    {
        if (cell.x < 0 || cell.x >= size.x) v.x = -v.x;
        if (cell.y < 0 || cell.y >= size.y) v.y = -v.y;
    }
    return v;
}

// The four cells beside a cell, which the solver's grid passes compare (one-channel fields in x).
struct Neighbours
{
    vec2 left;
    vec2 right;
    vec2 below;
    vec2 above;
};

Neighbours neighbours(sampler2D field, ivec2 cell, int edges, int kind)
{
    return Neighbours(
        fieldCell(field, cell - ivec2(1, 0), edges, kind), fieldCell(field, cell + ivec2(1, 0), edges, kind),
        fieldCell(field, cell - ivec2(0, 1), edges, kind), fieldCell(field, cell + ivec2(0, 1), edges, kind));
}

// Velocities stay far inside what a half float holds, whatever a burst of splats adds.
const float FASTEST = 4000.0;

// ---- Helpers of the effect passes.

float maxOf(vec3 c)
{
    return max(c.r, max(c.g, c.b));
}

// Repeatable pseudo-random numbers in [0, 1) for each point of the plane: the seeds of dust and dither.
float hash12(vec2 p)
{
    vec3 q = fract(vec3(p.xyx) * vec3(0.1031, 0.1030, 0.0973));
    q += dot(q, q.yzx + 33.33);
    return fract((q.x + q.y) * q.z);
}

vec4 hash42(vec2 p)
{
    vec4 q = fract(vec4(p.xyxy) * vec4(0.1031, 0.1030, 0.0973, 0.1099));
    q += dot(q, q.wzxy + 33.33);
    return fract((q.xxyz + q.yzzw) * q.zywx);
}

// How far the flow carries a point in dt seconds, in texture coordinates: velocities count velocity-grid
// cells per second, as the advection reads them.
vec2 flowPerFrame(vec2 velocity, sampler2D velocityField, float dt)
{
    return velocity * dt / vec2(textureSize(velocityField, 0));
}

vec2 flowPerFrame(sampler2D velocityField, vec2 uv, float dt)
{
    return flowPerFrame(texture(velocityField, uv).xy, velocityField, dt);
}

// Frames between two births of a particle generation; the two generations are born half of this apart.
const int particleLife = 150;

// Frames since the generation was last born, and which birth that was (its dust's seed).
int particleAge(int frame, int generation)
{
    return (frame + generation * (particleLife / 2)) % particleLife;
}

int particleBirth(int frame, int generation)
{
    return (frame + generation * (particleLife / 2)) / particleLife;
}

// The share of a colour of this brightness that blooms: nothing below the threshold, all of it well above,
// a smooth knee between.
float bloomResponse(float brightness, float threshold)
{
    float knee = max(threshold * 0.5, 1e-3);
    float soft = clamp(brightness - threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee);
    return max(soft, brightness - threshold) / max(brightness, 1e-4);
}

// The average of a larger source over the footprint of this pass's texel: four filtered taps, each of which
// already averages four of the source's texels, so small bright spots don't flicker in and out as they move.
vec4 footprintAverage(sampler2D field, vec2 uv)
{
    vec2 patch = vec2(dFdx(uv.x), dFdy(uv.y));
    return (texture(field, uv + patch * vec2(-0.25, -0.25)) + texture(field, uv + patch * vec2(0.25, -0.25))
          + texture(field, uv + patch * vec2(-0.25, 0.25)) + texture(field, uv + patch * vec2(0.25, 0.25))) * 0.25;
}

// A 3 × 3 tent over texels t apart, from four filtered taps between them: each tap already averages four texels.
vec3 tent(sampler2D field, vec2 uv, vec2 t)
{
    vec2 h = t * 0.5;
    return (texture(field, uv + vec2(-h.x, -h.y)).rgb + texture(field, uv + vec2(h.x, -h.y)).rgb
          + texture(field, uv + vec2(-h.x, h.y)).rgb + texture(field, uv + vec2(h.x, h.y)).rgb) * 0.25;
}


#pass VORTICITY
// Vorticity confinement: gives back the small swirls that the coarse grid and the advection smear out, by
// pushing each cell around the nearby peak of vorticity, with strength "curl". The vorticity of this cell and
// its four neighbours is worked out here from the velocity around them, so no pass of its own writes it first.
uniform sampler2D uVelocity;
uniform vec2 texelSize;
uniform float curl;
uniform float dt;
uniform float _NoWalls;
uniform float noWalls;
#specialize _NoWalls noWalls

// Where vorticity barely changes from cell to cell its direction is noise; below this the push fades out
// instead of stirring that noise up into restless little eddies.
const float CALM = 1.0;

// "Vorticity" runs from 0 to 150; at this scale its default of 30 keeps the swirls lively and the dye silky
// instead of boiling, and the top of the range still curls everything up.
const float CURL_SCALE = 0.5;

float vorticityAt(ivec2 cell, int edges)
{
    Neighbours v = neighbours(uVelocity, cell, edges, VELOCITY_FIELD);
    return 0.5 * ((v.right.y - v.left.y) - (v.above.x - v.below.x));
}

void main()
{
    int edges = edgeRule(_NoWalls, noWalls);
    ivec2 cell = thisCell();
    ivec2 size = textureSize(uVelocity, 0);
    // Beyond the screen's edge the vorticity repeats the edge cell's, whatever the borders.
    float here = vorticityAt(cell, edges);
    float left = vorticityAt(clamp(cell - ivec2(1, 0), ivec2(0), size - 1), edges);
    float right = vorticityAt(clamp(cell + ivec2(1, 0), ivec2(0), size - 1), edges);
    float below = vorticityAt(clamp(cell - ivec2(0, 1), ivec2(0), size - 1), edges);
    float above = vorticityAt(clamp(cell + ivec2(0, 1), ivec2(0), size - 1), edges);
    // Towards stronger vorticity, turned a quarter so the push runs around the peak instead of into it.
    vec2 uphill = vec2(abs(above) - abs(below), abs(right) - abs(left));
    vec2 force = uphill / (length(uphill) + CALM) * (curl * CURL_SCALE * here) * vec2(1.0, -1.0);
    vec2 v = texelFetch(uVelocity, cell, 0).xy + force * dt;
    fragColor = vec4(clamp(v, -FASTEST, FASTEST), 0.0, 1.0);
}

#pass BORDER
// "Connected" ("noWalls" 0): near each edge the field blends with the opposite edge, so what leaves on one
// side arrives on the other without a seam; the band is one velocity cell wide. "No walls" ("noWalls" 1,
// velocity only): the outer ring of cells repeats the ring inside it, so the flow runs out freely.
// Everything else passes through as it is: texels are read, not filtered, so the field is not blurred a
// little more every frame.
uniform sampler2D uSource;
uniform vec2 texelSize;
uniform float noWalls;
#specialize noWalls

void main()
{
    ivec2 cell = thisCell();
    ivec2 size = textureSize(uSource, 0);
    if (noWalls > 0.5)
    {
        fragColor = texelFetch(uSource, clamp(cell, ivec2(1), size - 2), 0);
        return;
    }
    vec4 here = texelFetch(uSource, cell, 0);
    // Half and half at the edge itself, nothing a velocity cell further in.
    vec2 edgeDistance = min(vUv, 1.0 - vUv);
    vec2 share = 0.5 * clamp(1.0 - edgeDistance / texelSize, 0.0, 1.0);
    vec4 across = mix(here, texelFetch(uSource, ivec2(size.x - 1 - cell.x, cell.y), 0), share.x);
    fragColor = mix(across, texelFetch(uSource, ivec2(cell.x, size.y - 1 - cell.y), 0), share.y);
}

#pass PRESSURE
// One sweep of the pressure equation (4 p − the four neighbours' p = − divergence), red-black and
// over-relaxed: the cells of one colour of a checkerboard take their new value from their four neighbours,
// then the cells of the other colour from those new values. Both halves run in this one pass: a second-colour
// cell works out its four first-colour neighbours' new values itself, from the thirteen cells around it, so
// every cell reads the same thirteen cells and nothing branches. A sweep removes several times the error of
// a plain averaging pass.
// The pressure target keeps the divergence in its second channel: the first sweep of a frame ("firstSweep" 1)
// works it out from "uVelocity", after the border pass, and the later sweeps read it from "uPressure". The
// first sweep also scales what the last frame left by "value"; the rest see 1.
// "sweepsInPass" 2 runs two sweeps in the pass (never with "firstSweep"): a software renderer spends more on
// starting a pass than on this grid's shading, so the first sweep's values at the thirteen cells are worked out
// here from the 41 cells around, each rounded to a half float as the pressure target stores it. That gives
// what two passes give, but where the compiler fuses or orders the same arithmetic otherwise here (GLSL 3.30 has
// no "precise") and a value lands on the other side of a half's step: a few cells in a run, by that step.
uniform sampler2D uPressure;
uniform sampler2D uVelocity;
uniform vec2 texelSize;
uniform float value;
uniform int firstSweep;
uniform int sweepsInPass;
uniform float _NoWalls;
uniform float noWalls;
#specialize _NoWalls noWalls firstSweep sweepsInPass

// Over-relaxation: each update goes this much further than the average asks. Up to about 1.8 the solve
// converges fastest; from 1.9 on the half-float field oscillates and grows.
const float OVER_RELAXATION = 1.8;

// The thirteen cells a sweep reads: this one, the four beside it, the four diagonal and the four two away.
const int C = 0, L = 1, R = 2, B = 3, A = 4, LL = 5, RR = 6, BB = 7, AA = 8, LB = 9, RB = 10, LA = 11, RA = 12;
const ivec2 AROUND[13] = ivec2[13](ivec2(0, 0), ivec2(-1, 0), ivec2(1, 0), ivec2(0, -1), ivec2(0, 1), ivec2(-2, 0),
    ivec2(2, 0), ivec2(0, -2), ivec2(0, 2), ivec2(-1, -1), ivec2(1, -1), ivec2(-1, 1), ivec2(1, 1));

float relaxed(float old, float neighbourSum, float divergence)
{
    return mix(old, (neighbourSum - divergence) * 0.25, OVER_RELAXATION);
}

// One sweep's new pressure of the cell at "cell", from the pressure and divergence of the thirteen around it.
float swept(float p[13], float d[13], ivec2 cell, ivec2 size, int edges)
{
    // The four neighbours' first-colour update. Beyond the edge there is no cell to update: a wall repeats
    // this cell's pressure, an open edge holds zero, connected edges reach a real cell on the other side.
    vec4 updated = vec4(
        relaxed(p[L], p[LL] + p[C] + p[LB] + p[LA], d[L]),
        relaxed(p[R], p[RR] + p[C] + p[RB] + p[RA], d[R]),
        relaxed(p[B], p[BB] + p[C] + p[LB] + p[RB], d[B]),
        relaxed(p[A], p[AA] + p[C] + p[LA] + p[RA], d[A]));
    if (edges != EDGES_CONNECTED)
    {
        bvec4 beyond = bvec4(cell.x == 0, cell.x == size.x - 1, cell.y == 0, cell.y == size.y - 1);
        updated = mix(updated, vec4(edges == EDGES_OPEN ? 0.0 : p[C]), vec4(beyond));
    }
    // First colour: cells whose coordinates add up to an even number.
    float first = relaxed(p[C], p[L] + p[R] + p[B] + p[A], d[C]);
    float second = relaxed(p[C], updated.x + updated.y + updated.z + updated.w, d[C]);
    float isFirst = float(((cell.x + cell.y) & 1) == 0);
    return mix(second, first, isFirst);
}

// A value as the pressure's half-float target stores it on llvmpipe: cut toward zero to the half below it (steps
// of 2^-24 under 2^-14, ten bits of mantissa above). A GPU that rounds to the nearest half parts from two passes
// by a half's last bit now and then, which no one sees; pressures stay far from where halves overflow.
float halfFloat(float x)
{
    if (abs(x) < 6.103515625e-5) return trunc(x * 16777216.0) / 16777216.0;
    return uintBitsToFloat(floatBitsToUint(x) & 0xFFFFE000u);
}

// The pressure (scaled by "value") and divergence of the cells up to four away from this one, in rows of nine by
// offset; beyond the edge as the borders' rule reads them. Every index below is a constant, so the values stay in
// registers: a software renderer keeps an array it indexes at run time in memory.
float blockP[81];
float blockD[81];
#define SLOT(x, y) (((y) + 4) * 9 + (x) + 4)
#define BLOCK(dx, dy) { vec2 here = fieldCell(uPressure, cell + ivec2(dx, dy), edges, PRESSURE_FIELD); \
    blockP[SLOT(dx, dy)] = here.x * value; blockD[SLOT(dx, dy)] = here.y; }
// The thirteen around the cell (x, y) away, in the order of AROUND.
#define AROUND_IN(block, x, y) float[13](block[SLOT(x, y)], block[SLOT(x - 1, y)], block[SLOT(x + 1, y)], \
    block[SLOT(x, y - 1)], block[SLOT(x, y + 1)], block[SLOT(x - 2, y)], block[SLOT(x + 2, y)], block[SLOT(x, y - 2)], \
    block[SLOT(x, y + 2)], block[SLOT(x - 1, y - 1)], block[SLOT(x + 1, y - 1)], block[SLOT(x - 1, y + 1)], \
    block[SLOT(x + 1, y + 1)])
#define FIRST_SWEEP(i, x, y) { p1[i] = halfFloat(swept(AROUND_IN(blockP, x, y), AROUND_IN(blockD, x, y), \
    edgeCell(cell + ivec2(x, y), size, edges), size, edges)); d1[i] = blockD[SLOT(x, y)]; }

// Two sweeps: the first one's pressure at the thirteen cells, then the second one's at this cell from those.
vec4 twoSweeps(ivec2 cell, ivec2 size, int edges)
{
    BLOCK(0, -4)
    BLOCK(-1, -3) BLOCK(0, -3) BLOCK(1, -3)
    BLOCK(-2, -2) BLOCK(-1, -2) BLOCK(0, -2) BLOCK(1, -2) BLOCK(2, -2)
    BLOCK(-3, -1) BLOCK(-2, -1) BLOCK(-1, -1) BLOCK(0, -1) BLOCK(1, -1) BLOCK(2, -1) BLOCK(3, -1)
    BLOCK(-4, 0) BLOCK(-3, 0) BLOCK(-2, 0) BLOCK(-1, 0) BLOCK(0, 0) BLOCK(1, 0) BLOCK(2, 0) BLOCK(3, 0) BLOCK(4, 0)
    BLOCK(-3, 1) BLOCK(-2, 1) BLOCK(-1, 1) BLOCK(0, 1) BLOCK(1, 1) BLOCK(2, 1) BLOCK(3, 1)
    BLOCK(-2, 2) BLOCK(-1, 2) BLOCK(0, 2) BLOCK(1, 2) BLOCK(2, 2)
    BLOCK(-1, 3) BLOCK(0, 3) BLOCK(1, 3)
    BLOCK(0, 4)
    float p1[13];
    float d1[13];
    FIRST_SWEEP(C, 0, 0);
    FIRST_SWEEP(L, -1, 0);
    FIRST_SWEEP(R, 1, 0);
    FIRST_SWEEP(B, 0, -1);
    FIRST_SWEEP(A, 0, 1);
    FIRST_SWEEP(LL, -2, 0);
    FIRST_SWEEP(RR, 2, 0);
    FIRST_SWEEP(BB, 0, -2);
    FIRST_SWEEP(AA, 0, 2);
    FIRST_SWEEP(LB, -1, -1);
    FIRST_SWEEP(RB, 1, -1);
    FIRST_SWEEP(LA, -1, 1);
    FIRST_SWEEP(RA, 1, 1);
    // Beyond the edge the second sweep reads the first one's result as the borders' rule has it: connected edges
    // were worked out at the cell on the other side, an open edge holds zero, a wall repeats the nearest cell
    // inside (whose divergence the block already holds there). Each wall rule reads only cells inside.
    if (edges == EDGES_OPEN)
        for (int i = 1; i < 13; i++)
            if (outsideGrid(cell + AROUND[i], size))
            {
                p1[i] = 0.0;
                d1[i] = 0.0;
            }
    if (edges == EDGES_WALLS)
    {
        bool x0 = cell.x == 0, x1 = cell.x == size.x - 1, y0 = cell.y == 0, y1 = cell.y == size.y - 1;
        float c = p1[C], l = p1[L], r = p1[R], b = p1[B], a = p1[A];
        if (x0) p1[L] = c;
        if (x1) p1[R] = c;
        if (y0) p1[B] = c;
        if (y1) p1[A] = c;
        if (cell.x < 2) p1[LL] = x0 ? c : l;
        if (cell.x > size.x - 3) p1[RR] = x1 ? c : r;
        if (cell.y < 2) p1[BB] = y0 ? c : b;
        if (cell.y > size.y - 3) p1[AA] = y1 ? c : a;
        if (x0 || y0) p1[LB] = x0 && y0 ? c : x0 ? b : l;
        if (x1 || y0) p1[RB] = x1 && y0 ? c : x1 ? b : r;
        if (x0 || y1) p1[LA] = x0 && y1 ? c : x0 ? a : l;
        if (x1 || y1) p1[RA] = x1 && y1 ? c : x1 ? a : r;
    }
    return vec4(swept(p1, d1, cell, size, edges), d1[C], 0.0, 1.0);
}

void main()
{
    int edges = edgeRule(_NoWalls, noWalls);
    ivec2 cell = thisCell();
    ivec2 size = textureSize(uPressure, 0);
    if (sweepsInPass == 2)
    {
        fragColor = twoSweeps(cell, size, edges);
        return;
    }
    // Pressure (scaled by "value") and divergence of each of the thirteen; beyond the edge the pressure follows
    // the borders' rule.
    float p[13];
    float d[13];
    for (int i = 0; i < 13; i++)
    {
        vec2 here = fieldCell(uPressure, cell + AROUND[i], edges, PRESSURE_FIELD);
        p[i] = here.x * value;
        d[i] = here.y;
    }
    if (firstSweep == 1)
    {
        // The divergence of this cell and the four beside it, from the velocity of the thirteen.
        vec2 v[13];
        for (int i = 0; i < 13; i++) v[i] = fieldCell(uVelocity, cell + AROUND[i], edges, VELOCITY_FIELD);
        d[C] = 0.5 * (v[R].x - v[L].x + v[A].y - v[B].y);
        d[L] = 0.5 * (v[C].x - v[LL].x + v[LA].y - v[LB].y);
        d[R] = 0.5 * (v[RR].x - v[C].x + v[RA].y - v[RB].y);
        d[B] = 0.5 * (v[RB].x - v[LB].x + v[C].y - v[BB].y);
        d[A] = 0.5 * (v[RA].x - v[LA].x + v[AA].y - v[C].y);
    }
    fragColor = vec4(swept(p, d, cell, size, edges), d[C], 0.0, 1.0);
}

#pass ADVECTION
// One semi-Lagrangian step: every pixel takes what the flow brings from upstream, fading by "dissipation"
// per second, then the frame's splats are laid on top. The same pass carries the velocity ("isVel" 1), the
// dye and the reactive background ("isBackground" 1: neither fading nor splats, the picture only moves).
// Splats: the dye's are each drawn after the advection as a spot of its own, over only the pixels it reaches,
// with "splatsOnly" 2 and the blending that lays it on the field (NavierStokesSim.DyeBlend). The velocity's are
// added inside its advection draw ("splat" 1), where their sum is held within FASTEST before it is stored (blended
// impulses could pile up beyond what a half float holds), and so are the dye's with "Lighter Color", which keeps a
// colour only where it brightens what lies beneath, which blending cannot decide. "splatsOnly" 1 is a further draw
// of a frame with more splats than one draw takes: it adds them and moves nothing.
// The velocity's advection reads the velocity with the pressure's gradient taken out ("uPressure"): what remains
// flows without gathering anywhere. Subtracting it here, where the velocity is read, saves a pass of its own that
// would only store it; the cells are read unfiltered and blended as a filtered read of the stored field would.
uniform sampler2D uVelocity;
uniform sampler2D uSource;
uniform sampler2D uPressure;
uniform sampler2D _colorTex;
uniform vec2 texelSize;
uniform float dt;
uniform float dissipation;
uniform float isVel;
uniform float isBackground;
uniform float warp;
uniform float dir;
uniform float aspectRatio;
uniform float landscape;
uniform float _SplatIntensity;
uniform float _KaleidoscopeSegments;
uniform float _NoWalls;
uniform float noWalls;
uniform int splat;
uniform int splatCount;
uniform int splatsOnly;
uniform int densitySplash;
uniform int colorUsed;
uniform int brightColor;
// Which field and which splats are compiled in: a software renderer runs every branch, taken or not.
#specialize isVel isBackground _NoWalls noWalls splat splatCount splatsOnly densitySplash colorUsed brightColor
// Splats one draw takes; NavierStokesSim.MaxSplatsPerDraw is the same number.
const int MAX_SPLATS = 16;
// The frame's splats, "splatCount" of them: an impulse (x, y) for the velocity or a colour for the dye each.
// Named apart from the single "color", "radius" and "targetPoint" of the tilt's SPLAT pass, which share the material.
uniform vec4 splatAmount[MAX_SPLATS];
uniform vec2 splatPoint[MAX_SPLATS];
uniform float splatRadius[MAX_SPLATS];

// "Warp": the flow carries itself along a path turned by this angle, so it keeps winding into spirals that
// the dye then follows.
const float WARP_TURN = 0.35;

// The dye fades slower than the flow calms down: the default "Durability" keeps a stroke visible for a few
// seconds after the fluid has come to rest, the lowest still clears the screen within a second.
const float DYE_FADE = 0.35;

// A spot paints solid out to where it has half its strength: a faint wide rim would roll up into a muddy halo.
const float SOLID_CORE = 2.0;

// Additive colours pile up with every frame a finger stays; at this share a held finger takes a second to
// reach full brightness, while a single splash still shows its colour.
const float ADDITIVE_GAIN = 0.5;

// The kaleidoscope's folded points are centred on the screen middle in units of the screen width.
vec2 splatCentre(vec2 point)
{
    if (_KaleidoscopeSegments <= 0.0) return point;
    return 0.5 + (landscape > 0.5 ? vec2(point.x, point.y * aspectRatio) : vec2(point.x, point.y / aspectRatio));
}

// A soft round spot, measured in units of the screen's short side so that it stays round on any screen.
float spot(vec2 point, float size)
{
    vec2 d = vUv - splatCentre(point);
    if (landscape > 0.5) d.x *= aspectRatio;
    else d.y *= aspectRatio;
    return exp(-dot(d, d) / max(size, 1e-6)) * _SplatIntensity;
}

float luminance(vec3 c)
{
    return dot(c, vec3(0.2126, 0.7152, 0.0722));
}

// One splat as the blending lays it on: an impulse to add for the velocity; for the dye the light it adds in the
// way of a screen blend (additive mixing: colours sum where they are faint and meet white at most), or a colour
// and how much it covers (plain mixing paints over what is there, as wet paint does, so colours stay pure where
// splats meet).
vec4 spotOf(vec4 amount, vec2 point, float size)
{
    float w = spot(point, size);
    if (densitySplash == 0) return vec4(dir * amount.xy * w, 0.0, 0.0);
    vec3 c = colorUsed == 1 ? texture(_colorTex, splatCentre(point)).rgb : amount.rgb;
    if (brightColor == 1) return vec4(c * clamp(w * ADDITIVE_GAIN, 0.0, 1.0), 0.0);
    return vec4(c, clamp(w * SOLID_CORE, 0.0, 1.0));
}

// The velocity of a cell (clamped into the grid, as a read of the edge does) less the pressure's gradient there.
vec2 projectedCell(ivec2 cell, int edges)
{
    ivec2 size = textureSize(uVelocity, 0);
    cell = clamp(cell, ivec2(0), size - 1);
    Neighbours p = neighbours(uPressure, cell, edges, PRESSURE_FIELD);
    return texelFetch(uVelocity, cell, 0).xy - 0.5 * vec2(p.right.x - p.left.x, p.above.x - p.below.x);
}

// The gradient-free velocity at uv, blended from the four cells around it as a filtered read blends them.
vec2 projectedAt(vec2 uv, int edges)
{
    vec2 p = uv * vec2(textureSize(uVelocity, 0)) - 0.5;
    vec2 base = floor(p);
    vec2 f = p - base;
    ivec2 c = ivec2(base);
    return mix(mix(projectedCell(c, edges), projectedCell(c + ivec2(1, 0), edges), f.x),
               mix(projectedCell(c + ivec2(0, 1), edges), projectedCell(c + ivec2(1, 1), edges), f.x), f.y);
}

// "Lighter Color": plain mixing, kept only where it brightens the field.
vec4 lighterSplat(vec4 field, vec4 amount, vec2 point, float size)
{
    vec4 paint = spotOf(amount, point, size);
    vec3 painted = mix(field.rgb, paint.rgb, paint.a);
    return luminance(painted) < luminance(field.rgb) ? field : vec4(painted, field.a);
}

void main()
{
    if (splatsOnly == 2)
    {
        fragColor = spotOf(splatAmount[0], splatPoint[0], splatRadius[0]);
        return;
    }
    vec4 field;
    if (splatsOnly == 1)
    {
        // Read as it is, not filtered: a further draw must not blur the field.
        field = texelFetch(uSource, ivec2(gl_FragCoord.xy), 0);
    }
    else
    {
        int edges = edgeRule(_NoWalls, noWalls);
        // Traced back along the velocity at the midpoint of the step, which keeps curved flow round.
        if (isVel > 0.5)
        {
            // The velocity carries itself: this pass draws into the grid, so the first read is this cell.
            vec2 v = projectedCell(ivec2(gl_FragCoord.xy), edges);
            v = projectedAt(edgeUv(vUv - 0.5 * dt * v * texelSize, edges), edges);
            if (warp > 0.5) v = mat2(cos(WARP_TURN), sin(WARP_TURN), -sin(WARP_TURN), cos(WARP_TURN)) * v;
            field = vec4(projectedAt(edgeUv(vUv - dt * v * texelSize, edges), edges), 0.0, 1.0);
        }
        else
        {
            vec2 v = texture(uVelocity, vUv).xy;
            v = texture(uVelocity, edgeUv(vUv - 0.5 * dt * v * texelSize, edges)).xy;
            field = texture(uSource, edgeUv(vUv - dt * v * texelSize, edges));
        }
        if (isBackground < 0.5) field /= 1.0 + dissipation * dt * (isVel > 0.5 ? 1.0 : DYE_FADE);
    }
    if (splat == 1 && isBackground < 0.5)
    {
        int count = min(splatCount, MAX_SPLATS);
        for (int i = 0; i < count; i++)
            field = isVel > 0.5 ? vec4(field.xy + spotOf(splatAmount[i], splatPoint[i], splatRadius[i]).xy, field.zw)
                                : lighterSplat(field, splatAmount[i], splatPoint[i], splatRadius[i]);
    }
    fragColor = isVel > 0.5 ? vec4(clamp(field.xy, -FASTEST, FASTEST), 0.0, 1.0) : vec4(max(field.rgb, vec3(0.0)), 1.0);
}

#pass SPLAT
// The device's tilt: a broad push of the velocity around "targetPoint". It is a force, not a kick, so it
// acts over the frame's time and a held tilt speeds the fluid up gradually.
uniform sampler2D uTarget;
uniform vec2 color;
uniform vec2 targetPoint;
uniform float radius;
uniform float aspectRatio;
uniform float landscape;
uniform float _SplatIntensity;
uniform float dir;
uniform float dt;

void main()
{
    vec2 d = vUv - targetPoint;
    if (landscape > 0.5) d.x *= aspectRatio;
    else d.y *= aspectRatio;
    float w = exp(-dot(d, d) / max(radius, 1e-6)) * _SplatIntensity;
    vec2 v = texture(uTarget, vUv).xy + dir * color * (w * dt);
    fragColor = vec4(clamp(v, -FASTEST, FASTEST), 0.0, 1.0);
}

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
    // The carried picture as it is, texel for texel: a filtered read would blur it a little every frame.
    vec3 carried = texelFetch(uSource, ivec2(gl_FragCoord.xy), 0).rgb;
    fragColor = vec4(mix(carried, picture, clamp(intImage, 0.0, 1.0)), 1.0);
}

// ---- Effects and display ------------------------------------------------------------------------------------
// Everything below runs after the solver: small working copies of the fields, then the display pass that
// composes the result image.

#pass MOTION
// The flow at a coarse scale: each texel averages the velocity over the patch it covers, so the trail
// follows the fluid's large movements instead of flickering with single eddies.
uniform sampler2D uTexture;

void main()
{
    fragColor = vec4(footprintAverage(uTexture, vUv).xy, 0.0, 1.0);
}

#pass PARTICLES
// The particle state: two generations of dust, each stored as how far the flow has carried the dust now at
// this texel since its generation was born (rg: generation A, ba: generation B). Offsets stay small, so half
// floats keep them exact where absolute positions would jitter. A generation is reborn, with new dust and no
// offset, every particleLife frames, half a life after the other; the dust it drops is invisible by then.
// The same draw also draws the dust of both generations where the flow has carried it ("secondColor", into the
// dust's target): a pass of its own would only read the state back at each texel. Each generation scatters one
// grain at a random spot of each cell of a grid at its birth; every grain shows during its own half of the
// generation's life, fading in and out, so grains twinkle one by one and a generation's rebirth is never seen.
// The dust's channels: three disjoint sets of grains (a quarter, then three tenths, then the rest), which the
// display adds up to the chosen density.
uniform sampler2D uTexture;
uniform sampler2D uVelocity;
uniform vec2 texelSize;
uniform float dt;
uniform int frame;
layout(location = 1) out vec4 secondColor;

// Grains across the field's width; cells are square on the screen.
const float grainsAcross = 150.0;
// The grain's radius in cells: about a texel of the 500-wide field, so grains are crisp and do not shimmer.
const float grainRadius = 0.22;

vec3 grains(vec2 birthUv, vec2 cells, int generation)
{
    float age = float(particleAge(frame, generation)) / float(particleLife);
    float seed = float(particleBirth(frame, generation)) * 17.0 + float(generation) * 101.0;
    vec2 p = birthUv * cells;
    vec3 sum = vec3(0.0);
    // A grain sits at least this far inside its cell, so only the four nearest cells can reach this point.
    vec2 base = floor(p - 0.5);
    for (int i = 0; i < 4; i++)
    {
        vec2 cell = base + vec2(float(i & 1), float(i >> 1));
        vec4 r = hash42(cell + seed * vec2(0.731, 1.377));
        vec2 spot = cell + 0.25 + 0.5 * r.yz;
        vec2 d = (p - spot) / grainRadius;
        float shape = exp(-dot(d, d));
        // Shown from a random start during half of the life, with soft ends.
        float t = (age - r.w * 0.5) * 2.0;
        float shown = smoothstep(0.0, 0.18, t) * (1.0 - smoothstep(0.82, 1.0, t));
        float brightness = (0.55 + 0.45 * fract(r.x * 7.31)) * shape * shown;
        sum += brightness * (r.x < 0.25 ? vec3(1.0, 0.0, 0.0) : r.x < 0.55 ? vec3(0.0, 1.0, 0.0) : vec3(0.0, 0.0, 1.0));
    }
    return sum;
}

// Where the flow has pulled the dust apart, a texel here covers less of the birth coordinates than it did at
// birth, and a grain drawn through it would be stretched into a blob or a streak. The dust spreads thin instead:
// its light falls with the share of its birth area that one texel still covers.
float spreadThin(vec2 birthUv, vec2 size)
{
    float covered = abs(determinant(mat2(dFdx(birthUv), dFdy(birthUv)))) * size.x * size.y;
    return clamp(covered, 0.0, 1.0);
}

// The value as the state's half floats store it (subnormals kept), so the dust is drawn from the state the next
// frame carries on. Rounded toward zero, as the software renderer stores it; a GPU that rounds to nearest stores
// a value one step of a half float away at most, which no grain shows.
float asStored(float x)
{
    if (x == 0.0) return 0.0;
    float spacing = exp2(max(floor(log2(abs(x))), -14.0) - 10.0);
    return trunc(x / spacing) * spacing;
}

void main()
{
    // Back along the flow over one frame: the dust here came from there.
    vec2 step = flowPerFrame(uVelocity, vUv, dt);
    vec4 carried = texture(uTexture, vUv - step) - vec4(step, step);
    // Dust carried in from beyond the edge has no history: it starts where it is.
    vec2 from = vUv - step;
    if (from.x < 0.0 || from.y < 0.0 || from.x > 1.0 || from.y > 1.0) carried = vec4(0.0);
    if (particleAge(frame, 0) == 0) carried.xy = vec2(0.0);
    if (particleAge(frame, 1) == 0) carried.zw = vec2(0.0);
    fragColor = carried;

    vec2 size = vec2(textureSize(uTexture, 0));
    vec2 cells = vec2(grainsAcross, grainsAcross * size.y / size.x);
    vec4 offsets = vec4(asStored(carried.x), asStored(carried.y), asStored(carried.z), asStored(carried.w));
    vec2 birthA = vUv + offsets.xy;
    vec2 birthB = vUv + offsets.zw;
    vec3 dust = grains(birthA, cells, 0) * spreadThin(birthA, size) + grains(birthB, cells, 1) * spreadThin(birthB, size);
    secondColor = vec4(dust, 1.0);
}

#pass BLOOM_PREFILTER_SHADER
// The light that blooms: what is brighter than the threshold, with a soft knee so the glow grows smoothly
// from the threshold instead of switching on. (The particles' glow cuts its own bright part in its blur.)
uniform sampler2D uTexture;
uniform float _BloomThreshold;

void main()
{
    // The dye is far larger than this target: four taps over each texel's footprint keep small bright
    // spots from flickering in and out of the glow as they move.
    vec3 c = max(footprintAverage(uTexture, vUv).rgb, vec3(0.0));
    fragColor = vec4(c * bloomResponse(maxOf(c), _BloomThreshold), 1.0);
}

#pass BLOOM_BLUR_SHADER
// One step of the bloom chain, a quarter of the size per step (a half where the chain must stop at a size a
// quarter step would pass). Down: the light of the larger level averaged over a patch as wide as two halving
// steps of a box over 4 × 4 texels would gather it. Up: a tent over the smaller level, with the gain of each
// halving step it spans, added to the level of this size from the way down, which also stands in for the
// half-size level a quarter step leaves out; so each size keeps its own glow.
uniform sampler2D uTexture;
uniform sampler2D uBloom;
uniform int down;
uniform int folded;
uniform vec2 foldedSize;
uniform vec2 smallestSize;
#specialize down folded

// A halving step up counts the smaller level this much more, so glow spreads into a soft haze around the fluid;
// "Spotlight" stops the chain before the widest and keeps the light on the fluid.
const float HALVING_GAIN = 1.3;

// Down: a quarter step (ratio > 3 texels of the larger level per texel here) is two halving boxes in one: taps on
// texel corners two texels apart, each averaging four texels, weighted 1 2 2 2 1 along each axis; a halving
// step averages four taps on the corners around the texel. t is the larger level's texel.
vec3 downStep(vec2 uv, vec2 t, float ratio)
{
    vec3 c = vec3(0.0);
    if (ratio > 3.0)
    {
        for (int j = -2; j <= 2; j++)
            for (int i = -2; i <= 2; i++)
            {
                float w = (abs(i) == 2 ? 1.0 : 2.0) * (abs(j) == 2 ? 1.0 : 2.0);
                c += texture(uTexture, uv + t * vec2(float(i), float(j)) * 2.0).rgb * w;
            }
        return c / 64.0;
    }
    return (texture(uTexture, uv + t * vec2(-1.0, -1.0)).rgb + texture(uTexture, uv + t * vec2(1.0, -1.0)).rgb
          + texture(uTexture, uv + t * vec2(-1.0, 1.0)).rgb + texture(uTexture, uv + t * vec2(1.0, 1.0)).rgb) * 0.25;
}

// The chain's two smallest levels are folded into the up step of the larger of them ("folded" 1): a level of a
// few dozen texels costs a pass its fixed time for next to no shading, so this step works both out itself from
// the level above them ("uTexture"), keeping each texel in full precision where the targets kept 11 bits.
// "foldedSize" is this step's size (the level below "uTexture"), "smallestSize" the level below that; each holds
// at most FOLDED_TEXELS and SMALLEST_TEXELS texels (8 × 8 and 4 × 4, a square screen's).
const int FOLDED_TEXELS = 64;
const int SMALLEST_TEXELS = 16;
vec3 foldedLevel[FOLDED_TEXELS];
vec3 smallestLevel[SMALLEST_TEXELS];

// Both sizes as they are set, never below one texel.
vec2 foldedDims()
{
    return max(foldedSize, vec2(1.0));
}

vec2 smallestDims()
{
    return max(smallestSize, vec2(1.0));
}

// A level held in one of the arrays, read as a filtered read of a clamped target reads it.
vec3 foldedTexel(ivec2 c)
{
    ivec2 size = ivec2(foldedDims());
    c = clamp(c, ivec2(0), size - 1);
    return foldedLevel[c.y * size.x + c.x];
}

vec3 smallestTexel(ivec2 c)
{
    ivec2 size = ivec2(smallestDims());
    c = clamp(c, ivec2(0), size - 1);
    return smallestLevel[c.y * size.x + c.x];
}

vec3 foldedAt(vec2 uv)
{
    vec2 p = uv * foldedDims() - 0.5;
    vec2 f = p - floor(p);
    ivec2 c = ivec2(floor(p));
    return mix(mix(foldedTexel(c), foldedTexel(c + ivec2(1, 0)), f.x), mix(foldedTexel(c + ivec2(0, 1)), foldedTexel(c + ivec2(1, 1)), f.x), f.y);
}

vec3 smallestAt(vec2 uv)
{
    vec2 p = uv * smallestDims() - 0.5;
    vec2 f = p - floor(p);
    ivec2 c = ivec2(floor(p));
    return mix(mix(smallestTexel(c), smallestTexel(c + ivec2(1, 0)), f.x), mix(smallestTexel(c + ivec2(0, 1)), smallestTexel(c + ivec2(1, 1)), f.x), f.y);
}

// The smallest level's texel as the way down draws it from the folded level.
vec3 smallestDown(vec2 uv)
{
    vec2 t = 1.0 / foldedDims();
    vec3 c = vec3(0.0);
    if (foldedDims().x / smallestDims().x > 3.0)
    {
        for (int j = -2; j <= 2; j++)
            for (int i = -2; i <= 2; i++)
            {
                float w = (abs(i) == 2 ? 1.0 : 2.0) * (abs(j) == 2 ? 1.0 : 2.0);
                c += foldedAt(uv + t * vec2(float(i), float(j)) * 2.0) * w;
            }
        return c / 64.0;
    }
    return (foldedAt(uv + t * vec2(-1.0, -1.0)) + foldedAt(uv + t * vec2(1.0, -1.0))
          + foldedAt(uv + t * vec2(-1.0, 1.0)) + foldedAt(uv + t * vec2(1.0, 1.0))) * 0.25;
}

// The up step's sum: a tent over the smaller level, with the gain of each halving step it spans, and the level of
// this size from the way down. A quarter step is two halving steps: the gain twice, and this level for itself and
// the one between.
vec3 upStep(vec3 smallerTent, vec3 level, bool quarter)
{
    return smallerTent * (quarter ? HALVING_GAIN * HALVING_GAIN : HALVING_GAIN) + level * (quarter ? 1.0 + HALVING_GAIN : 1.0);
}

void main()
{
    vec2 t = 1.0 / vec2(textureSize(uTexture, 0));
    if (down == 1)
    {
        // Texels of the larger level per texel here: 4 for a quarter step, 2 for a halving one.
        fragColor = vec4(downStep(vUv, t, float(textureSize(uTexture, 0).x) * dFdx(vUv.x)), 1.0);
        return;
    }
    if (folded == 1)
    {
        ivec2 size = ivec2(foldedDims());
        float ratio = float(textureSize(uTexture, 0).x) / foldedDims().x;
        for (int i = 0; i < size.x * size.y; i++)
            foldedLevel[i] = downStep((vec2(float(i % size.x), float(i / size.x)) + 0.5) / foldedDims(), t, ratio);
        ivec2 small = ivec2(smallestDims());
        for (int i = 0; i < small.x * small.y; i++)
            smallestLevel[i] = smallestDown((vec2(float(i % small.x), float(i / small.x)) + 0.5) / smallestDims());
        bool quarter = foldedDims().x > 3.0 * smallestDims().x;
        vec2 h = (quarter ? 1.1 : 1.0) / smallestDims() * 0.5;
        vec3 smallerTent = (smallestAt(vUv + vec2(-h.x, -h.y)) + smallestAt(vUv + vec2(h.x, -h.y))
                          + smallestAt(vUv + vec2(-h.x, h.y)) + smallestAt(vUv + vec2(h.x, h.y))) * 0.25;
        fragColor = vec4(upStep(smallerTent, foldedTexel(ivec2(gl_FragCoord.xy)), quarter), 1.0);
        return;
    }
    bool quarter = float(textureSize(uBloom, 0).x) > 3.0 * float(textureSize(uTexture, 0).x);
    fragColor = vec4(upStep(tent(uTexture, vUv, quarter ? t * 1.1 : t), texture(uBloom, vUv).rgb, quarter), 1.0);
}

#pass BLOOM_FINAL_SHADER
// The bloom at its largest size: the chain brought up one last time, plus the dye's own bright parts at this
// size (the prefilter's output here was used up by the way down). "Bloom radial" adds streaks of that glow
// pointing away from the middle of the screen, as light does through a lens.
// The particles' glow ("particleBloom" 1) is drawn here too, in one draw at the dust's size: see particlesLight.
uniform sampler2D uTexture;
uniform sampler2D uBloom;
uniform sampler2D uVelocity;
uniform float _BloomIntensity;
uniform float _BloomThreshold;
uniform float _BloomRadial;
uniform int particleBloom;
uniform int _blurredParticles;
uniform float _particleGlow;
uniform float aspectRatio;
#specialize _BloomRadial particleBloom _blurredParticles

// The dust's texels around this one, 5 × 5, the edge texel standing in beyond the edge as a clamped target reads.
const int DUST_SIDE = 5;

// What of the dust glows, at the corner between four of its texels (a filtered read there averages the four):
// above the threshold, each channel cut on its own, since the channels are sets of grains, not colours.
vec3 glowAtCorner(vec3 dust[DUST_SIDE * DUST_SIDE], int i, int j)
{
    vec3 average = (dust[j * DUST_SIDE + i] + dust[j * DUST_SIDE + i + 1] + dust[(j + 1) * DUST_SIDE + i] + dust[(j + 1) * DUST_SIDE + i + 1]) * 0.25;
    return max(average - _BloomThreshold, 0.0) / max(1.0 - _BloomThreshold, 0.05);
}

// The particles' light as the display reads it in one tap: the dust ("uBloom") and its glow, mixed per set of grains
// as "Blurred" asks, brighter where the flow runs. The glow is a blur of the dust's bright part, the four corners of
// each texel averaged, then a tent over the 3 × 3 blurred texels around this one; both are worked out here from
// the 5 × 5 dust texels they reach, so no pass of their own stores the blur, and the tent's filtered taps 0.75 of
// a texel out weigh the texels beside by 0.375 and this one by 0.25 along each axis.
vec3 particlesLight()
{
    ivec2 size = textureSize(uBloom, 0);
    ivec2 c = ivec2(gl_FragCoord.xy);
    vec3 dust[DUST_SIDE * DUST_SIDE];
    for (int j = 0; j < DUST_SIDE; j++)
        for (int i = 0; i < DUST_SIDE; i++)
            dust[j * DUST_SIDE + i] = texelFetch(uBloom, clamp(c + ivec2(i - 2, j - 2), ivec2(0), size - 1), 0).rgb;
    // The corners of the 3 × 3 texels, from the one below left of the texel below left of this one.
    vec3 corners[16];
    for (int j = 0; j < 4; j++)
        for (int i = 0; i < 4; i++)
            corners[j * 4 + i] = glowAtCorner(dust, i, j);
    const float tentWeight[3] = float[3](0.375, 0.25, 0.375);
    vec3 halo = vec3(0.0);
    for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            // Beyond the edge the tent reads the edge texel, whose corners are this texel's.
            ivec2 k = clamp(c + ivec2(dx, dy), ivec2(0), size - 1) - c + 1;
            vec3 blurred = (corners[k.y * 4 + k.x] + corners[k.y * 4 + k.x + 1] + corners[(k.y + 1) * 4 + k.x] + corners[(k.y + 1) * 4 + k.x + 1]) * 0.25;
            halo += blurred * (tentWeight[dx + 1] * tentWeight[dy + 1]);
        }
    halo *= _particleGlow * 4.0;
    vec3 grains = dust[2 * DUST_SIDE + 2];
    vec3 light = _blurredParticles == 1 ? grains * 0.3 + halo * 5.0 : grains + halo;
    // Dust in still fluid rests dim; where the flow runs it catches the light.
    vec2 flow = flowPerFrame(texture(uVelocity, vUv).xy, uVelocity, 1.0 / 60.0) * vec2(aspectRatio, 1.0);
    return light * (0.35 + 1.4 * smoothstep(0.0, 0.006, length(flow)));
}

// The chain's top level is a quarter of this size: this stands in for the halving step up to the half-size
// level it leaves out, and that level's own light.
const float TOP_GAIN = 1.41;

void main()
{
    vec2 t = 1.0 / vec2(textureSize(uTexture, 0));
    if (particleBloom == 1)
    {
        fragColor = vec4(particlesLight(), 1.0);
        return;
    }
    vec3 glow = tent(uTexture, vUv, t) * TOP_GAIN;
    vec2 patch = vec2(dFdx(vUv.x), dFdy(vUv.y));
    vec3 dye = max((texture(uBloom, vUv + patch * vec2(-0.25, -0.25)).rgb
                  + texture(uBloom, vUv + patch * vec2(0.25, 0.25)).rgb) * 0.5, vec3(0.0));
    glow += dye * bloomResponse(maxOf(dye), _BloomThreshold) * 0.5;
    if (_BloomRadial > 0.5)
    {
        // Samples toward the middle: light from nearer the middle streams outward past this point.
        vec2 toMiddle = vec2(0.5) - vUv;
        vec3 streak = vec3(0.0);
        float weight = 1.0;
        float total = 0.0;
        // Eight samples 0.0675 of the way apart reach as far as twelve 0.045 apart, each counting as much as a
        // sample at its distance did among the twelve; they are still about a texel of the chain's top level apart.
        for (int i = 1; i <= 8; i++)
        {
            weight *= 0.8538;
            streak += texture(uTexture, vUv + toMiddle * (float(i) * 0.0675)).rgb * weight;
            total += weight;
        }
        glow += streak / total * (1.5 * TOP_GAIN);
    }
    // The chain sums up to seven sizes of glow; this brings a lone bright spot back to about its own brightness.
    fragColor = vec4(glow * _BloomIntensity * 0.2, 1.0);
}

#pass SUNRAY_MASK
// How much light the fluid gives off, at the rays' size: the dye averaged over each texel's footprint, its
// brightest parts the sources of the rays. The marcher then reads this small one-channel picture many times
// per texel instead of the large dye.
uniform sampler2D uTexture;

void main()
{
    float light = smoothstep(0.15, 0.9, maxOf(max(footprintAverage(uTexture, vUv).rgb, vec3(0.0))));
    fragColor = vec4(light * light, 0.0, 0.0, 1.0);
}

#pass SUNRAY_SHADER
// The light scattered toward the viewer at each point: what the glowing fluid nearer the middle of the screen
// sends outward along the ray through this point, the nearer sources counting more. "Density" is how far back
// along the ray the samples reach (negative: the rays point inward), "Iterations" the number of samples,
// "Weight" and "Exposure" the strength of the light. "uTexture" is the mask of the light.
uniform sampler2D uTexture;
uniform float _SunraysDensity;
uniform float _SunraysExposure;
uniform float _SunraysIterations;
uniform float _SunraysWeight;

const int maxIterations = 48;
// How much each further sample still counts.
const float decay = 0.95;

void main()
{
    float iterations = clamp(_SunraysIterations, 1.0, float(maxIterations));
    vec2 step = (vUv - vec2(0.5)) * _SunraysDensity / iterations;
    // Each texel starts at its own fraction of a step: the blur after this pass turns that into smooth rays,
    // where equal starts would show the samples as rings.
    vec2 uv = vUv + step * hash12(gl_FragCoord.xy);
    ivec2 maskSize = textureSize(uTexture, 0);
    float light = 0.0;
    float total = 0.0;
    float fade = 1.0;
    for (int i = 0; i < maxIterations; i++)
    {
        if (float(i) >= iterations) break;
        uv -= step;
        light += texelFetch(uTexture, clamp(ivec2(uv * vec2(maskSize)), ivec2(0), maskSize - 1), 0).r * fade;
        total += fade;
        fade *= decay;
    }
    fragColor = vec4(light / total * _SunraysWeight * _SunraysExposure * 2.0, 0.0, 0.0, 1.0);
}

#pass BLUR
// A small blur of the rays, in one pass what two passes of a centre-and-four-diagonals blur (0.36 and 0.16
// each) give: the centre, the four diagonal texels, and the texels two away straight and diagonally. Texels
// are read as they are, the edge texel standing in beyond the edge.
uniform sampler2D uTexture;
uniform vec2 texelSize;

float rays(ivec2 cell, ivec2 size)
{
    return texelFetch(uTexture, clamp(cell, ivec2(0), size - 1), 0).r;
}

void main()
{
    ivec2 c = thisCell();
    ivec2 n = textureSize(uTexture, 0);
    float diagonal = rays(c + ivec2(-1, -1), n) + rays(c + ivec2(1, -1), n) + rays(c + ivec2(-1, 1), n) + rays(c + ivec2(1, 1), n);
    float straightTwo = rays(c + ivec2(-2, 0), n) + rays(c + ivec2(2, 0), n) + rays(c + ivec2(0, -2), n) + rays(c + ivec2(0, 2), n);
    float diagonalTwo = rays(c + ivec2(-2, -2), n) + rays(c + ivec2(2, -2), n) + rays(c + ivec2(-2, 2), n) + rays(c + ivec2(2, 2), n);
    float sum = rays(c, n) * 0.232 + diagonal * 0.1152 + straightTwo * 0.0512 + diagonalTwo * 0.0256;
    fragColor = vec4(sum, 0.0, 0.0, 1.0);
}

#pass FLAREFINAL
// Chromatic aberration and pixelation of the dye. Aberration spreads the colours apart like a cheap lens,
// more toward the edges, as a little spectrum rather than three copies. Pixelation types follow the document:
// 0 squares, 1 round dots (an LED wall), 2 hexagons. The cell size is in pixels of a 1024-wide picture, so it
// looks the same at every "Resolution".
uniform sampler2D _HighTex;
uniform float usingChromaticAbb;
uniform float _AbberationIntensity;
uniform float usingPixelation;
uniform float pixelationSize;
uniform float pixelationType;
#specialize usingChromaticAbb usingPixelation pixelationType

// The cell's centre and how far in from the cell's edge this point lies (0 at the edge, about 0.5 in the middle).
vec2 cellOf(vec2 uv, float aspect, out float inside)
{
    // Cells measured in units of the picture's width, so they are square on the screen.
    vec2 p = (uv - 0.5) * vec2(1.0, 1.0 / aspect);
    float size = max(pixelationSize, 1.0) / 1024.0;
    vec2 centre;
    int type = int(pixelationType + 0.5);
    if (type == 2)
    {
        // Two offset rectangular grids; the nearer centre of the two is the hexagon's.
        vec2 r = vec2(1.0, 1.7320508) * size;
        vec2 a = (floor(p / r) + 0.5) * r;
        vec2 b = (floor((p - r * 0.5) / r) + 0.5) * r + r * 0.5;
        centre = dot(p - a, p - a) < dot(p - b, p - b) ? a : b;
        // Distance to the hexagon's edge from its centre's point of view: 0.5 at the middle, 0 at the border.
        vec2 q = abs(p - centre) / size;
        inside = 0.5 - max(q.x, dot(q, vec2(0.5, 0.8660254)));
    }
    else
    {
        centre = (floor(p / size) + 0.5) * size;
        vec2 q = abs(p - centre) / size;
        inside = type == 1 ? 0.46 - length(q) : 0.5 - max(q.x, q.y);
    }
    return centre * vec2(1.0, aspect) + 0.5;
}

vec3 pixelated(vec2 uv, float aspect)
{
    if (usingPixelation < 0.5) return texture(_HighTex, uv).rgb;
    float inside;
    vec2 centre = cellOf(uv, aspect, inside);
    vec3 c = texture(_HighTex, centre).rgb;
    int type = int(pixelationType + 0.5);
    float cellPixels = max(pixelationSize, 1.0) * float(textureSize(_HighTex, 0).x) / 1024.0;
    float edge = 1.0 / max(cellPixels, 1.0);
    if (type == 1) return c * smoothstep(0.0, edge * 1.5, inside) * 1.25;
    if (type == 2) return c * mix(0.55, 1.0, smoothstep(0.0, edge * 2.0, inside));
    // Squares: a faint bevel, so the cells read as tiles and not as a blurry picture.
    return c * mix(0.8, 1.0, smoothstep(0.0, edge * 2.0, inside));
}

void main()
{
    vec2 size = vec2(textureSize(_HighTex, 0));
    float aspect = size.x / size.y;
    if (usingChromaticAbb < 0.5)
    {
        fragColor = vec4(pixelated(vUv, aspect), 1.0);
        return;
    }
    vec2 fromMiddle = (vUv - 0.5);
    vec2 spread = fromMiddle * length(fromMiddle * vec2(aspect, 1.0)) * _AbberationIntensity * 0.2;
    // Five samples across the spread, each weighted toward the colours of its part of the spectrum.
    vec3 sum = vec3(0.0);
    vec3 weights = vec3(0.0);
    for (int i = 0; i < 5; i++)
    {
        float f = float(i) / 4.0;
        vec3 w = clamp(vec3(1.0 - f * 2.0, 1.0 - abs(f - 0.5) * 2.0, f * 2.0 - 1.0), 0.0, 1.0) + vec3(0.08);
        sum += pixelated(vUv + spread * (f - 0.5) * 2.0, aspect) * w;
        weights += w;
    }
    fragColor = vec4(sum / weights, 1.0);
}

#pass DISPLAY
// Composes the result image: the fluid over its background, then every effect that is on. Shake, the CRT warp
// and the kaleidoscope move where the fields are read; everything else changes the colour read there.
uniform sampler2D uSource;
uniform sampler2D _background;
uniform sampler2D uBloom;
uniform sampler2D uSunrays;
uniform sampler2D _motion;
uniform sampler2D uParticles;
uniform sampler2D uVelocity;
uniform vec2 texelSize;
uniform vec2 dyeTexelSize;
uniform float dt;
uniform int _backgroundImg;
uniform int _useBackgroundColor;
uniform int _clock;
uniform vec4 _backgroundColor;
uniform int _Shading;
uniform int _Bloom;
uniform int _Sunrays;
uniform float _SunraysDensity;
uniform int motionOn;
uniform float motionInt;
uniform int _useParticles;
uniform float _particleDensity;
uniform int neon;
uniform int neonOnly;
uniform int specularOn;
uniform float specInt;
uniform int crtEnabled;
uniform float scan;
uniform float warp;
uniform int _isShake;
uniform vec2 _shake;
uniform float _KaleidoscopeSegments;
uniform float _KaleidoscopeAngle;
uniform float _clockGlyphs[8];
uniform int _clockLength;
uniform int _kaleidoscope;
// Kaleidoscope.MostMirrors.
const int MOST_MIRRORS = 65;
uniform vec2 _kaleidoscopeMirrors[MOST_MIRRORS];
uniform int _kaleidoscopeMirrorCount;
uniform int sourceAtPixels;
// Each switch is compiled in: code that is off costs nothing, where a GPU running every branch would pay for all.
#specialize _backgroundImg _useBackgroundColor _clock _Shading _Bloom _Sunrays motionOn _useParticles
#specialize neon neonOnly specularOn crtEnabled _isShake _kaleidoscope sourceAtPixels

// Where the light of shading and specular comes from: the top left, in front of the screen.
const vec3 lightDirection = vec3(-0.42, 0.55, 0.72);

// Behind the clock digits: a deep night gradient with a faint glow where the digits sit.
vec3 clockBackdrop(vec2 uv, float aspect)
{
    vec3 top = vec3(0.015, 0.02, 0.06);
    vec3 bottom = vec3(0.05, 0.03, 0.10);
    vec2 fromCentre = (uv - 0.5) * vec2(aspect, 1.0);
    float glow = exp(-dot(fromCentre, fromCentre) * 9.0) * 0.06;
    return mix(bottom, top, uv.y) + vec3(0.35, 0.45, 1.0) * glow;
}

// One reflection across the vertical axis and one across the line at angle theta.
vec2 mirror(vec2 p, vec2 turn)
{
    float c = turn.x;
    float s = turn.y;
    p.x = abs(p.x);
    vec2 r = vec2(p.x * c + p.y * s, -p.x * s + p.y * c);
    r.x = abs(r.x);
    return vec2(r.x * c - r.y * s, r.x * s + r.y * c);
}

// The kaleidoscope reads every segment from the first one, where the touches' splats were folded to: the same
// folding, in the same centred frame measured in screen widths, then back to texture coordinates. The mirrors'
// lines are the same for every pixel: "_kaleidoscopeMirrors" holds the cosine and sine of each, in their order.
vec2 kaleidoscope(vec2 uv, float aspect)
{
    if (_kaleidoscopeMirrorCount <= 0) return uv;
    bool landscape = aspect > 1.0;
    float longOverShort = landscape ? aspect : 1.0 / aspect;
    vec2 p = uv - 0.5;
    p.y = landscape ? p.y / longOverShort : p.y * longOverShort;
    float ca = cos(_KaleidoscopeAngle);
    float sa = sin(_KaleidoscopeAngle);
    p = vec2(p.x * ca - p.y * sa, p.x * sa + p.y * ca);
    for (int i = 0; i < MOST_MIRRORS; i++)
    {
        if (i >= _kaleidoscopeMirrorCount) break;
        p = mirror(p, _kaleidoscopeMirrors[i]);
    }
    p.y = landscape ? p.y * longOverShort : p.y / longOverShort;
    // With few segments the folded corners of the screen reach beyond the dye's edges; mirrored back inside they
    // show fluid, where reading past the edge would draw its last texels out into flat stripes.
    return 1.0 - abs(1.0 - mod(p + 0.5, 2.0));
}

// The CRT's curved glass: points move outward the further they are from the middle.
vec2 crtWarp(vec2 uv)
{
    vec2 c = uv * 2.0 - 1.0;
    c *= 1.0 + warp * 0.22 * vec2(c.y * c.y, c.x * c.x);
    return c * 0.5 + 0.5;
}

vec3 dyeAt(vec2 uv)
{
    return max(texture(uSource, uv).rgb, vec3(0.0));
}

// One texel of the dye, unfiltered; beyond the edge the edge texel, as a filtered read clamps.
vec3 dyeTexel(ivec2 texel)
{
    ivec2 size = textureSize(uSource, 0);
    return max(texelFetch(uSource, clamp(texel, ivec2(0), size - 1), 0).rgb, vec3(0.0));
}

// The dye a whole number of texels beside this pixel's reading point. Where that point is a texel's centre
// ("ownTexel": this pixel's own, or one a whole number of texels from it, "at"), a filtered read there gives
// exactly the texel, so an unfiltered read does.
vec3 dyeBeside(vec2 uv, ivec2 texels, bool ownTexel, ivec2 at)
{
    return ownTexel ? dyeTexel(at + texels) : dyeAt(uv + vec2(texels) * texelSize);
}

// The dye texel under uv, unfiltered: for the many reads of a smear, where no one sees a fraction of a texel and
// an unfiltered read costs a fraction of a filtered one.
vec3 dyeTexelAt(vec2 uv)
{
    return dyeTexel(ivec2(uv * vec2(textureSize(uSource, 0))));
}

const int MOST_TRAIL_SAMPLES = 10;

// The fluid with its motion trail: the dye that moved through this point in the last frames, fading with age,
// as a long exposure would catch it.
vec3 withTrail(vec3 c, vec2 uv)
{
    if (motionOn != 1) return c;
    vec2 trail = flowPerFrame(texture(_motion, uv).xy, uVelocity, max(dt, 1.0 / 120.0)) * 14.0 * motionInt;
    // The coarse flow holds only a few of its cells away, and a longer trail would tear into separate copies.
    float longest = 4.0 * dyeTexelSize.x;
    float len = length(trail);
    if (len > longest) trail *= longest / len;
    // Each pixel starts its samples at its own offset, so the copies blend into a smear instead of steps. A
    // sample per texel of the trail's length is all the smear needs: where the flow is slow, and the trail
    // short, the loop ends early.
    float start = hash12(gl_FragCoord.xy);
    int samples = int(clamp(ceil(length(trail / texelSize)), 1.0, float(MOST_TRAIL_SAMPLES)));
    for (int i = 0; i < MOST_TRAIL_SAMPLES; i++)
    {
        if (i >= samples) break;
        float age = (float(i) + start) / float(samples);
        c = max(c, dyeTexelAt(uv - trail * age) * (1.0 - age * 0.85));
    }
    return c;
}

// ---- The clock's digits: strokes of an even width with round ends, drawn from their distance fields.

float segmentDistance(vec2 p, vec2 a, vec2 b)
{
    vec2 ab = b - a;
    float t = clamp(dot(p - a, ab) / dot(ab, ab), 0.0, 1.0);
    return length(p - a - ab * t);
}

// An arc of the circle around c from angle a0 counter-clockwise to a1 (radians, a1 > a0).
float arcDistance(vec2 p, vec2 c, float r, float a0, float a1)
{
    vec2 q = p - c;
    float a = mod(atan(q.y, q.x) - a0, 6.2831853);
    if (a <= a1 - a0) return abs(length(q) - r);
    vec2 e0 = c + r * vec2(cos(a0), sin(a0));
    vec2 e1 = c + r * vec2(cos(a1), sin(a1));
    return min(length(p - e0), length(p - e1));
}

float ringDistance(vec2 p, vec2 c, float r)
{
    return abs(length(p - c) - r);
}

// The distance from p to the middle of the glyph's strokes; a glyph is 1 high and 0.56 wide, centred on 0.
float glyphDistance(int glyph, vec2 p)
{
    const float d = 0.0174533;
    if (glyph == 0) return abs(segmentDistance(p, vec2(0.0, -0.22), vec2(0.0, 0.22)) - 0.28);
    if (glyph == 1) return min(segmentDistance(p, vec2(0.05, -0.5), vec2(0.05, 0.5)), segmentDistance(p, vec2(-0.17, 0.3), vec2(0.05, 0.5)));
    if (glyph == 2) return min(min(arcDistance(p, vec2(0.0, 0.22), 0.28, -40.0 * d, 160.0 * d),
                                   segmentDistance(p, vec2(0.2145, 0.04), vec2(-0.28, -0.5))),
                               segmentDistance(p, vec2(-0.28, -0.5), vec2(0.28, -0.5)));
    if (glyph == 3) return min(arcDistance(p, vec2(0.0, 0.25), 0.25, -90.0 * d, 150.0 * d),
                               arcDistance(p, vec2(0.0, -0.25), 0.25, -150.0 * d, 90.0 * d));
    if (glyph == 4) return min(min(segmentDistance(p, vec2(0.12, 0.5), vec2(-0.28, -0.18)),
                                   segmentDistance(p, vec2(-0.28, -0.18), vec2(0.3, -0.18))),
                               segmentDistance(p, vec2(0.12, 0.5), vec2(0.12, -0.5)));
    if (glyph == 5) return min(min(segmentDistance(p, vec2(0.26, 0.5), vec2(-0.2, 0.5)),
                                   segmentDistance(p, vec2(-0.2, 0.5), vec2(-0.199, 0.047))),
                               arcDistance(p, vec2(0.0, -0.19), 0.31, -140.0 * d, 130.0 * d));
    if (glyph == 6) return min(ringDistance(p, vec2(0.0, -0.2), 0.3), arcDistance(p, vec2(0.42, -0.2), 0.72, 112.0 * d, 180.0 * d));
    if (glyph == 7) return min(segmentDistance(p, vec2(-0.28, 0.5), vec2(0.28, 0.5)), segmentDistance(p, vec2(0.28, 0.5), vec2(-0.06, -0.5)));
    if (glyph == 8) return min(ringDistance(p, vec2(0.0, 0.27), 0.23), ringDistance(p, vec2(0.0, -0.23), 0.27));
    if (glyph == 9) return min(ringDistance(p, vec2(0.0, 0.2), 0.3), arcDistance(p, vec2(-0.42, 0.2), 0.72, -68.0 * d, 0.0));
    if (glyph == 10) return min(length(p - vec2(0.0, 0.17)), length(p - vec2(0.0, -0.17))) - 0.025;
    return 1e3;
}

float glyphAdvance(int glyph)
{
    return glyph == 10 ? 0.36 : 0.74;
}

// The clock over the picture: light strokes with a soft glow, on a faint shadow that keeps them readable over
// bright fluid. p is measured in screen heights from the screen's middle.
vec3 withClock(vec3 colour, vec2 screenUv, float aspect)
{
    if (_clock != 1 || _clockLength <= 0) return colour;
    float width = 0.0;
    for (int i = 0; i < 8; i++) if (i < _clockLength) width += glyphAdvance(int(_clockGlyphs[i]));
    // A fifth of the screen's height, narrower when a portrait screen leaves no room.
    float height = min(0.2, 0.86 * aspect / max(width, 0.1));
    vec2 p = (screenUv - 0.5) * vec2(aspect, 1.0) / height;
    if (abs(p.y) > 1.2 || abs(p.x) > width * 0.5 + 0.7) return colour;
    float x = -width * 0.5;
    float dist = 1e3;
    for (int i = 0; i < 8; i++)
    {
        if (i >= _clockLength) break;
        int glyph = int(_clockGlyphs[i]);
        float advance = glyphAdvance(glyph);
        if (glyph >= 0) dist = min(dist, glyphDistance(glyph, p - vec2(x + advance * 0.5, 0.0)));
        x += advance;
    }
    float stroke = dist - 0.05;
    float pixel = fwidth(p.y);
    float ink = 1.0 - smoothstep(-pixel, pixel, stroke);
    float halo = exp(-max(stroke, 0.0) * 9.0);
    colour *= 1.0 - 0.55 * halo;
    colour += vec3(0.45, 0.58, 1.0) * halo * 0.22;
    return mix(colour, vec3(1.0, 0.985, 0.96), ink);
}

void main()
{
    float aspect = texelSize.x > 0.0 ? texelSize.y / texelSize.x : 1.0;

    vec2 screenUv = vUv;
    float glass = 1.0;
    if (crtEnabled == 1)
    {
        screenUv = crtWarp(vUv);
        // Dark beyond the curved glass, with rounded corners.
        vec2 edge = min(screenUv, 1.0 - screenUv) * vec2(aspect, 1.0);
        glass = smoothstep(0.0, 0.012, min(edge.x, edge.y));
    }
    // Where the source has this target's size and neither the CRT warp nor the kaleidoscope bends the reading
    // point, each pixel reads its own texel: one unfiltered read gives what the filtered one would. Shake moves
    // every point alike, so there it jolts by whole texels and the reads stay unfiltered; nobody sees a jolt's
    // fraction of a pixel.
    bool ownTexel = sourceAtPixels == 1 && crtEnabled != 1 && _kaleidoscope != 1;
    ivec2 jolt = ivec2(0);
    ivec2 apartTexels = ivec2(0);
    vec2 uv = screenUv;
    if (_isShake == 1)
    {
        if (ownTexel)
        {
            jolt = ivec2(round(_shake * 3.0 / texelSize));
            apartTexels = ivec2(round(_shake * 1.5 / texelSize));
            uv += vec2(jolt) * texelSize;
        }
        else uv += _shake * 3.0;
    }
    if (_kaleidoscope == 1) uv = kaleidoscope(uv, aspect);
    ivec2 at = ivec2(gl_FragCoord.xy) + jolt;

    vec3 here = ownTexel ? dyeTexel(at) : dyeAt(uv);
    vec3 dye = withTrail(here, uv);
    // With shake the colours part along the jolt, as a camera shaken at the moment of the picture.
    if (_isShake == 1 && dot(_shake, _shake) > 1e-8)
    {
        vec2 apart = _shake * 1.5;
        dye = ownTexel ? vec3(dyeTexel(at + apartTexels).r, dye.g, dyeTexel(at - apartTexels).b)
                       : vec3(dyeAt(uv + apart).r, dye.g, dyeAt(uv - apart).b);
    }

    // The fluid's brightness as a height: its slopes give shading, specular light and the neon contours.
    // Neon and specular light need the whole slope; shading alone needs only the slope toward the light.
    bool needSlopes = specularOn == 1 || neon == 1;
    vec2 slope = vec2(0.0);
    float height = maxOf(dye);
    float surface = maxOf(here);
    vec3 lamp = normalize(lightDirection);
    vec3 normal = vec3(0.0, 0.0, 1.0);
    if (needSlopes)
    {
        // Forward differences: two reads instead of four, half a texel off, which nobody sees.
        slope = vec2(maxOf(dyeBeside(uv, ivec2(1, 0), ownTexel, at)) - surface, maxOf(dyeBeside(uv, ivec2(0, 1), ownTexel, at)) - surface);
        normal = normalize(vec3(-slope * 9.0, 1.0));
    }

    vec3 fluid = dye;
    if (_Shading == 1)
    {
        // Nuances: the fluid lit from the top left, so its folds and ridges read as depth.
        float lit = dot(normal, lamp) - lamp.z;
        if (!needSlopes)
        {
            // The same light from one read: the rise of the surface one texel toward the light.
            vec2 toward = normalize(lamp.xy);
            lit = -9.0 * length(lamp.xy) * (maxOf(dyeAt(uv + toward * texelSize)) - surface);
        }
        fluid *= clamp(1.0 + lit * 1.1, 0.55, 1.3);
    }
    if (specularOn == 1)
    {
        // A wet surface: the light's reflection on the broad swells of the fluid, seen from the slopes over a few
        // texels (the fine ones would only catch the edges), strongest on the brightest fluid. Forward differences
        // over four texels, doubled, stand for the central ones over eight: two reads instead of four.
        vec2 swell = 2.0 * vec2(maxOf(dyeBeside(uv, ivec2(4, 0), ownTexel, at)) - surface, maxOf(dyeBeside(uv, ivec2(0, 4), ownTexel, at)) - surface);
        vec3 surfaceNormal = normalize(vec3(-swell * 3.0, 1.0));
        vec3 halfway = normalize(lamp + vec3(0.0, 0.0, 1.0));
        float shine = pow(max(dot(surfaceNormal, halfway), 0.0), 28.0);
        float wet = smoothstep(0.03, 0.3, height);
        fluid += mix(vec3(1.0), dye / max(height, 1e-3), 0.2) * shine * wet * specInt * 0.6;
    }
    vec3 tubes = vec3(0.0);
    if (neon == 1)
    {
        // Neon tubes along two contour lines of the fluid, with a wide faint halo around each.
        float gradient = max(length(slope), 1e-4);
        vec3 hue = dye / max(height, 1e-3);
        hue = pow(hue, vec3(1.6));
        float strength = smoothstep(0.002, 0.012, gradient);
        for (int k = 0; k < 2; k++)
        {
            float level = k == 0 ? 0.12 : 0.42;
            float away = (height - level) / gradient;
            float core = exp(-away * away / 2.2);
            float halo = exp(-abs(away) / 7.0) * 0.35;
            tubes += (mix(hue, vec3(1.0), core * 0.55) * core * 1.25 + hue * halo) * strength;
        }
    }

    vec3 background = vec3(0.0);
    if (_backgroundImg == 1)
        background = texture(_background, coverUv(uv, aspect, vec2(textureSize(_background, 0)))).rgb;
    else if (_useBackgroundColor == 1)
        background = _backgroundColor.rgb;
    else if (_clock == 1)
    {
        background = clockBackdrop(screenUv, aspect);
        // The fluid steps back in a band across the middle so the digits stay readable over it.
        float band = smoothstep(0.06, 0.22, abs(screenUv.y - 0.5));
        fluid *= mix(0.55, 1.0, band);
        tubes *= mix(0.55, 1.0, band);
    }

    // Bright dye hides what lies behind it; faint dye lets the background show through.
    float cover = clamp(height, 0.0, 1.0);
    vec3 colour;
    if (neon == 1 && neonOnly == 1) colour = background + tubes;
    else colour = background * (1.0 - cover) + (neon == 1 ? fluid * 0.45 + tubes : fluid);

    vec3 glow = _Bloom == 1 ? texture(uBloom, uv).rgb : vec3(0.0);
    if (_Sunrays == 1)
    {
        // Light in the air, in the colour of the fluid it streams from: the glow around, or without bloom the
        // dye on the way toward the middle. It shows in the gaps between the fluid more than on it, and adds
        // like a screen blend, so it never burns anything out.
        float rays = texture(uSunrays, uv).r;
        vec3 source;
        if (_Bloom == 1) source = glow;
        else
        {
            vec2 back = (uv - 0.5) * clamp(_SunraysDensity, -1.0, 1.0);
            source = dyeAt(uv - back * 0.4) + dyeAt(uv - back * 0.8);
        }
        // Where no fluid colour is found on the way, the light is paler and weaker rather than grey.
        float found = smoothstep(0.0, 0.2, maxOf(source));
        vec3 tint = mix(vec3(0.86, 0.92, 1.0) * 0.6, source / max(maxOf(source), 1e-3), found * 0.8);
        float air = 0.15 + 0.85 * (1.0 - cover) * (1.0 - cover);
        vec3 light = tint * rays * 0.75 * air;
        colour += light * (1.0 - clamp(colour, 0.0, 1.0));
    }
    // Glow adds most where it is dark: around the fluid, not flattening the fluid itself.
    // Neon alone keeps only a trace of the fluid's glow, so the tubes are the light.
    if (_Bloom == 1) colour += glow * (1.0 - 0.8 * cover) * (1.0 - 0.5 * clamp(colour, 0.0, 1.0)) * (neon == 1 && neonOnly == 1 ? 0.3 : 1.0);
    if (_useParticles == 1)
    {
        // The density picks how many of the three sets of grains show.
        float d = clamp(_particleDensity, 0.0, 1.0);
        vec3 sets = clamp(vec3(d / 0.25, (d - 0.25) / 0.3, (d - 0.55) / 0.45), 0.0, 1.0);
        // The grains and their glow, mixed per set and lit by the flow in the particle step.
        float amount = dot(texture(uParticles, uv).rgb, sets);
        vec3 tint = mix(vec3(1.0, 0.96, 0.9), normalize(dye + 1e-3) * 1.5, smoothstep(0.05, 0.4, height) * 0.7);
        colour += tint * amount;
    }

    colour = withClock(colour, screenUv, aspect);

    if (crtEnabled == 1)
    {
        // Scanlines follow the curved glass; the phosphor stripes across them are faint.
        float rows = 0.5 / texelSize.y;
        float line = 0.5 + 0.5 * cos(screenUv.y * rows * 6.2831853);
        colour *= mix(1.0, 0.35 + 0.65 * line, scan) * (1.0 + scan * 0.35);
        float stripe = mod(gl_FragCoord.x, 3.0);
        vec3 mask = stripe < 1.0 ? vec3(1.0, 0.8, 0.8) : stripe < 2.0 ? vec3(0.8, 1.0, 0.8) : vec3(0.8, 0.8, 1.0);
        colour *= mix(vec3(1.0), mask, scan * 0.6);
        vec2 fromMiddle = screenUv - 0.5;
        colour *= 1.0 - dot(fromMiddle, fromMiddle) * 0.9 * warp;
        colour *= glass;
    }

    // Just under half a step of 8-bit noise hides the banding of dark gradients once the window shows this image;
    // it fades out toward full brightness, where there is no banding and where it would only dull pure colours.
    colour += (hash12(gl_FragCoord.xy) - 0.5) * (0.9 / 255.0) * clamp(1.0 - colour, 0.0, 1.0);
    fragColor = vec4(max(colour, vec3(0.0)), 1.0);
}
