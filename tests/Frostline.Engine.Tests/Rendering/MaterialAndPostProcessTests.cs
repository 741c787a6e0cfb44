/*
 * Checks how materials, shaders, post-processing components and grain settings hold and share
 * their state. The material tests change an original after cloning it, so storage shared with the
 * clone would show. The volume and layer tests switch components on and off and ask again which of
 * them takes effect. Grain is checked both for separate ownership after instantiation and for the
 * limits on its drawn size.
 */
using Frostline.Engine.Rendering;

namespace Frostline.Engine.Tests.Rendering;

public class MaterialAndPostProcessTests
{
    private static Texture Tex(string name) => new(name, 1, 1);

    [Fact]
    public void Named_texture_slots_keywords_and_shader_are_kept_and_cloned_independently()
    {
        var bump = Tex("bump");
        var main = Tex("main");
        var m = new Material("Wall") { Shader = Shader.Find("VT/Normal Specular") };
        m.SetTexture("_BumpMap", bump);
        m.SetTexture(Material.MainTextureName, main);
        m.EnableKeyword("_NORMALMAP");

        Assert.Same(main, m.MainTexture);
        Assert.Same(bump, m.GetTexture("_BumpMap"));
        Assert.Null(m.GetTexture("_MetallicGlossMap"));

        // The clone is taken before the original changes. It has its own slots, keywords and
        // shader choice, but its slots point at the same texture objects.
        var copy = m.Clone();
        m.SetTexture("_BumpMap", null);
        m.DisableKeyword("_NORMALMAP");
        m.Shader = Shader.Find("VT/Diffuse");

        Assert.False(m.HasTexture("_BumpMap"));
        Assert.False(m.IsKeywordEnabled("_NORMALMAP"));
        Assert.Same(bump, copy.GetTexture("_BumpMap"));
        Assert.True(copy.IsKeywordEnabled("_NORMALMAP"));
        Assert.Same(Shader.Find("VT/Normal Specular"), copy.Shader);
        Assert.Same(main, copy.MainTexture);
    }

    [Fact]
    public void Shaders_are_one_object_per_name_and_need_a_name()
    {
        Assert.Same(Shader.Find("VT/Diffuse"), Shader.Find("VT/Diffuse"));
        // Names are matched by case, so these are two shaders.
        Assert.NotSame(Shader.Find("VT/Diffuse"), Shader.Find("vt/diffuse"));
        Assert.Throws<ArgumentException>(() => Shader.Find(""));
    }

    [Fact]
    public void The_active_volume_is_the_enabled_one_with_the_highest_priority()
    {
        var world = new World();
        Assert.Null(PostProcessVolume.Active(world));
        // Low keeps the default priority, which the 2 given to High has to outrank.
        var low = new SceneObject("Low").AddComponent<PostProcessVolume>();
        var high = new SceneObject("High").AddComponent<PostProcessVolume>();
        high.Priority = 2;
        Assert.Same(high, PostProcessVolume.Active(world));

        high.Enabled = false;
        Assert.Same(low, PostProcessVolume.Active(world));
        // Deactivating the object takes its volume out just as disabling the component does.
        low.SceneObject.SetActive(false);
        Assert.Null(PostProcessVolume.Active(world));
    }

    [Fact]
    public void Only_a_camera_with_an_enabled_layer_is_post_processed()
    {
        // The world is made only for its effect: the scene object below is created without being
        // handed one.
        _ = new World();
        var obj = new SceneObject("Cam");
        var camera = obj.AddComponent<Camera>();
        Assert.False(PostProcessLayer.Applies(camera));
        var layer = obj.AddComponent<PostProcessLayer>();
        Assert.True(PostProcessLayer.Applies(camera));
        layer.Enabled = false;
        Assert.False(PostProcessLayer.Applies(camera));
    }

    [Fact]
    public void An_instantiated_volume_gets_grain_settings_of_its_own()
    {
        var world = new World();
        var template = new SceneObject("Template");
        var volume = template.AddComponent<PostProcessVolume>();
        volume.Grain.Size = 1.6f;

        // If the copy shared the template's Grain object, writing 0.5 here would also change the
        // template's 1.6.
        var copy = world.Instantiate(template).GetComponent<PostProcessVolume>()!;
        copy.Grain.Size = 0.5f;

        Assert.NotSame(volume.Grain, copy.Grain);
        Assert.Equal(1.6f, volume.Grain.Size);
    }

    /// <summary>
    /// Sizes outside the limits are pulled to the nearer one. NaN needs a case of its own, because
    /// it fails every ordering comparison and would pass through a plain clamp; it is drawn as 1.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 1.6f)]
    [InlineData(0.01f, GrainSettings.MinSize)]
    [InlineData(40f, GrainSettings.MaxSize)]
    [InlineData(float.NaN, 1f)]
    public void Grain_size_is_drawn_within_the_range_that_reads_as_grain(float size, float drawn) =>
        Assert.Equal(drawn, new GrainSettings { Size = size }.EffectiveSize);
}
