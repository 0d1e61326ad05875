/*
 * Checks a material's properties: which exist from the start, what an unset one reads as, that
 * named setters and the Color and MainTexture members reach the same values, and what a copy takes
 * over.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void The_main_properties_exist_from_the_start_and_named_ones_once_set_and_a_copy_keeps_its_own()
    {
        var tex = new Texture2D("t", 1, 1, new byte[4]);
        var m = new Material("m", "Unlit");
        Assert.Equal(Rgba.White, m.GetColor(Material.ColorProperty));
        Assert.True(m.HasProperty(Material.ColorProperty) && m.HasProperty(Material.MainTextureProperty));
        Assert.False(m.HasProperty("_Rim"));
        // Reading an unset property does not throw; it gives black, zero or null by kind.
        Assert.Equal((Rgba.Black, 0f, (Texture2D?)null), (m.GetColor("_Rim"), m.GetFloat("_Rim"), m.GetTexture("_Rim")));

        m.SetColor(Material.ColorProperty, new Vector4(1, 0, 0, 1));
        m.SetTexture(Material.MainTextureProperty, tex);
        m.SetColor("_Rim", Vector4.One);
        m.SetFloat("_Gloss", 0.5f);
        m.SetTexture("_Bump", tex);
        Assert.Equal((new Vector4(1, 0, 0, 1), tex), (m.Color, m.MainTexture));
        Assert.True(m.HasProperty("_Rim") && m.HasProperty("_Gloss") && m.HasProperty("_Bump"));

        var copy = new Material(m);
        // Changes one main value, one named value and one new name on the copy, so the original
        // would show any shared storage.
        copy.Color = Vector4.Zero;
        copy.SetFloat("_Gloss", 1f);
        copy.SetColor("_Other", Vector4.One);
        Assert.Equal((new Vector4(1, 0, 0, 1), 0.5f, false), (m.Color, m.GetFloat("_Gloss"), m.HasProperty("_Other")));
        // What was not changed on the copy must have come over, with the texture as the same
        // object.
        Assert.Equal(("m", "Unlit", tex, Vector4.One, tex), (copy.Name, copy.Shader, copy.MainTexture, copy.GetColor("_Rim"), copy.GetTexture("_Bump")));
    }
}
