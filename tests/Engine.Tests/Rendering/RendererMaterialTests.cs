/*
 * Checks when a renderer shares a material and when it has its own. Reading Material gives the
 * renderer a private copy on first use and the same one afterwards, while SharedMaterial returns
 * whatever is in use without copying. The tests therefore change one side and look at the other:
 * the shared material, a second renderer or an instantiated copy.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RendererMaterialTests
{
    private static readonly Color Blink = new(0.4f, 0.4f, 0.4f, 0f);

    [Fact]
    public void Changing_a_renderers_own_material_leaves_the_shared_one_and_other_renderers_alone()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Term 0") { Color = new Color(0.2f, 0.6f, 0.9f) };
        var a = Block("a", shared);
        var b = Block("b", shared);

        // This read makes the copy; the changes below go to it alone.
        var own = a.Material;
        own.EnableKeyword(Material.EmissionKeyword);
        own.SetColor(Material.EmissionColorProperty, Blink);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);
        Assert.Equal(shared.Color, own.Color);
        Assert.False(shared.EmissionEnabled);
        Assert.Same(shared, b.SharedMaterial);
        Assert.False(b.HasOwnMaterial);
        Assert.Equal(Blink with { A = 0f }, a.SharedMaterial!.EffectiveEmission);
    }

    [Fact]
    public void Assigning_a_material_and_reading_it_back_copies_it_but_reassigning_the_copy_keeps_it()
    {
        using var host = new HeadlessHost();
        var term0 = new Material("Term 0");
        var term3 = new Material("Term 3") { Color = new Color(1f, 0.5f, 0f) };
        var r = Block("block", term0);
        // Kept only to show later that assigning a new material gives a fresh copy and doesn't
        // bring this one back.
        var first = r.Material;

        // What a block does when it is given its number: the term's material, then its own copy.
        r.Material = term3;
        var used = r.Material;
        Assert.NotSame(term3, used);
        Assert.NotSame(first, used);
        Assert.Equal(term3.Color, used.Color);
        Assert.Equal("Term 3 (Instance)", used.Name);

        // Blinking assigns the copy again: no further copy, changes stay visible.
        used.EnableKeyword(Material.EmissionKeyword);
        r.Material = used;
        Assert.Same(used, r.Material);
        Assert.True(r.SharedMaterial!.EmissionEnabled);
    }

    [Fact]
    public void A_copied_block_shows_the_originals_look_until_it_makes_its_own_copy()
    {
        using var host = new HeadlessHost();
        var original = Block("block", new Material("Term 0"));
        var own = original.Material;
        own.Color = new Color(0.9f, 0.1f, 0.1f);

        var copy = GameObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!;

        // The copy uses the original's private material but doesn't own it, so its first read of
        // Material has to copy again. Otherwise the white set below would show on the original
        // too.
        Assert.Same(own, copy.SharedMaterial);
        Assert.False(copy.HasOwnMaterial);
        var copyOwn = copy.Material;
        copyOwn.Color = Color.White;
        Assert.NotSame(own, copyOwn);
        Assert.Equal(new Color(0.9f, 0.1f, 0.1f), original.Material.Color);
    }

    [Fact]
    public void A_material_copy_takes_every_value_and_keyword_and_shares_nothing()
    {
        var source = new Material("m") { Color = new Color(0.1f, 0.2f, 0.3f, 0.5f), MainTexture = "wood", Smoothness = 0.8f, Unlit = true };
        source.EnableKeyword(Material.EmissionKeyword);
        source.SetColor(Material.EmissionColorProperty, Blink);
        source.SetColor("_RimColor", Color.White);

        var copy = new Material(source);
        // Changed after copying, so a keyword set or property table held in common would show up
        // in the copy.
        source.DisableKeyword(Material.EmissionKeyword);
        source.SetColor("_RimColor", Color.Black);

        Assert.Equal((source.Color, "wood", 0.8f, true), (copy.Color, copy.MainTexture, copy.Smoothness, copy.Unlit));
        Assert.True(copy.EmissionEnabled);
        Assert.Equal(Blink, copy.GetColor(Material.EmissionColorProperty));
        Assert.Equal(Color.White, copy.GetColor("_RimColor"));
        // Its colour has an alpha of 0.5.
        Assert.True(copy.IsTransparent);
        // A property that was never set reads as black.
        Assert.Equal(Color.Black, copy.GetColor("_Unknown"));
    }

    /// <summary>
    /// Assigns through SharedMaterial, so the renderer starts without a copy of its own.
    /// </summary>
    private static MeshRenderer Block(string name, Material material)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
