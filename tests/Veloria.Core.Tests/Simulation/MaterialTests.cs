/*
 * Checks how a Material stores uniform values by name and counts their changes. Each test sets
 * values on a material made from the shipped shader and reads them back through Get, whose Version
 * tells whether a set counted as a change. Names the shader does not declare, such as "x" or "u0",
 * are stored as well.
 */
using System.Numerics;
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Tests.Simulation;

/// <summary>A platform uploads a uniform only when its version moved, so a missed change would leave a stale value on the GPU.</summary>
public sealed class MaterialTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so versions and values never carry over.
    /// </summary>
    readonly Material material = new(EmbeddedShaders.Load("NavierStokesSim.glsl"));

    int Version(string name) => material.Get(name).Version;

    [Fact]
    public void Setting_the_same_value_again_is_not_a_change()
    {
        material.SetFloat("dt", 0.5f);
        material.SetVector("texelSize", new Vector2(1, 2));
        material.SetFloatArray("radius", [1, 2, 3]);
        var before = (Version("dt"), Version("texelSize"), Version("radius"));

        material.SetFloat("dt", 0.5f);
        material.SetVector("texelSize", new Vector2(1, 2));
        // This is a new array with equal elements, so the comparison must go by content and not by
        // reference.
        material.SetFloatArray("radius", [1, 2, 3]);

        Assert.Equal(before, (Version("dt"), Version("texelSize"), Version("radius")));
    }

    [Fact]
    public void Every_real_change_moves_the_version()
    {
        material.SetFloat("x", 1);
        var versions = new List<int> { Version("x") };
        material.SetFloat("x", 2);
        versions.Add(Version("x"));
        // The same number as another kind is a change too: the platform uploads by the kind.
        material.SetInt("x", 2);
        versions.Add(Version("x"));
        material.SetFloatArray("x", [2]);
        versions.Add(Version("x"));
        material.SetFloatArray("x", [2, 3]);
        versions.Add(Version("x"));

        // Distinct drops any repeat, so no version may return even after several changes, not just
        // differ from the one before.
        Assert.Equal(versions.Distinct(), versions);
        Assert.Equal([2f, 3f], material.Get("x").ArrayValues.ToArray());
    }

    [Fact]
    public void A_shorter_array_shows_only_its_own_elements()
    {
        material.SetColorArray("color", [Vector4.One, Vector4.One, Vector4.One]);
        material.SetColorArray("color", [Vector4.UnitX]);

        var value = material.Get("color");
        // Length counts elements and Components the floats in each, so one colour gives 1 × 4 = 4
        // values and nothing of the earlier twelve shows.
        Assert.Equal((1, 4), (value.Length, value.Components));
        Assert.Equal([1f, 0, 0, 0], value.ArrayValues.ToArray());
    }

    [Fact]
    public void Many_names_keep_their_values_as_the_table_grows()
    {
        for (var i = 0; i < 200; i++) material.SetFloat("u" + i, i);

        Assert.All(Enumerable.Range(0, 200), i => Assert.Equal(i, material.Get("u" + i).Float));
        Assert.Equal(UniformKind.Unset, material.Get("never").Kind);
    }
}
