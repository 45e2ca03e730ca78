/*
 * Runs the packed sample on a headless engine and checks what is made from it: template instances,
 * script behaviours, sprites, and their reference counts. The constructor packs the sample, points
 * the resource roots at it, loads the manifest, and only then makes a new script machine, whose
 * scripts come from the packed bundles. Behaviours, loaded assets and the script machine are
 * static state shared by the process, so the class runs in the non-parallel collection and Dispose
 * clears up in a fixed order. LogCapture lets the tests confirm paths that are otherwise visible
 * only in the log.
 */
using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Pack;

namespace Norvik.Resources.Tests;

/// <summary>Object templates and sprites from the packed sample, on a headless engine, with scripts from script bundles.</summary>
[Collection(ResourceState.Name)]
public sealed class TemplateTests : IDisposable
{
    private readonly SampleProject _project = new();
    private readonly ResourceWorld _world;
    private readonly EngineHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so Debug lines written while the
    /// resources are set up are captured too.
    /// </summary>
    private readonly LogCapture _log = new();

    public TemplateTests()
    {
        string package = _project.Out("package");
        new Packer(new ContentProject(_project.Root), package, "Android").Build();
        _world = new ResourceWorld(package: package);
        ResMgr.DisposeAll();
        ResMgr.SetFileSearchStrategy();
        ResMgr.PreloadManifest();
        LuaModule.ReCreate();
    }

    /// <summary>
    /// Script tables and behaviours go first, while the engine still stands. The project goes last
    /// because the package the world points at lies in its scratch folder.
    /// </summary>
    public void Dispose()
    {
        LuaBehaviour.DisposeLuaTable();
        LuaBehaviour.Behaviours.Clear();
        _host.Dispose();
        ResMgr.DisposeAll();
        _log.Dispose();
        _world.Dispose();
        _project.Dispose();
    }

    [Fact]
    public void Create_instantiates_the_template_with_its_renderers_and_a_script_behaviour()
    {
        var knight = LuaBehaviour.Create("prefabs/units/knight", "Game/Units/Unit");
        Assert.Equal("Knight", knight.Name);
        Assert.Equal(8, knight.Layer);
        var body = knight.Transform.Find("Body")!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.True(body.Billboard);
        var sprite = body.Sprite!;
        Assert.Equal("knight", sprite.Name);
        Assert.Equal((64f, 64f), (sprite.Rect.Width, sprite.Rect.Height));
        var label = knight.Transform.Find("Label")!;
        Assert.Equal("Knight", label.SceneObject.GetComponent<TextRenderer>()!.Text);
        Assert.Equal(1.3f, label.LocalPosition.Y, 3);

        var behaviours = knight.GetComponents<LuaBehaviour>();
        Assert.Single(behaviours);
        Assert.Same(LuaBehaviour.GetBehaviour("prefabs/units/knight"), behaviours[0]);
        Assert.NotNull(behaviours[0].Table);
        // Shows that the script came out of its script bundle; the line is visible because
        // LogCapture lowers the level to Debug.
        Assert.True(_log.Has("LoadBundleSync: ldt/game"));
        float before = knight.Transform.LocalPosition.Y;
        // The script moves the knight, so a changed height proves that its update runs with the
        // engine's frames.
        _host.Step(0.1, 3);
        Assert.NotEqual(before, knight.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Create_refuses_a_template_name_registered_twice_and_GetBehaviour_an_unknown_one()
    {
        LuaBehaviour.Create("prefabs/units/archer", "Game/Units/Unit");
        // Counted after the first creation: the refused second one must not leave a stray object
        // in the scene.
        int objects = SceneManager.ActiveScene.RootCount;
        Assert.Throws<InvalidOperationException>(() => LuaBehaviour.Create("prefabs/units/archer", "Game/Units/Unit"));
        Assert.Equal(objects, SceneManager.ActiveScene.RootCount);
        Assert.Throws<KeyNotFoundException>(() => LuaBehaviour.GetBehaviour("prefabs/units/nobody"));
        Assert.Throws<InvalidOperationException>(() => LuaBehaviour.Create("prefabs/units/nobody", "Game/Units/Unit"));
        Assert.True(_log.Has("Error Instantiate by prefabName:prefabs/units/nobody"));
    }

    [Fact]
    public void The_scene_object_manager_takes_templates_from_bundles_and_refuses_other_asset_types()
    {
        var objects = new ObjectManager();
        int knight = objects.CreateOrGetObj("prefabs/units/knight");
        Assert.Equal("Knight", objects.GetObjById(knight)!.Name);
        // The live object holds one reference on its template.
        Assert.Equal(1u, LoadedSAssets.Entry<Engine.Assets.Templates.ObjectTemplate>("prefabs/units/knight")!.RefCount);

        // An id of 0 means no object. Textures/Ground exists but is a texture, not a template, and
        // must fail just like an unknown name.
        Assert.Equal(0, objects.CreateOrGetObj("Textures/Ground"));
        Assert.Equal(0, objects.CreateOrGetObj("prefabs/units/nobody"));
        Assert.True(_log.Has("Error Instantiate by prefabName:Textures/Ground"));
        Assert.Equal(1, objects.Count);

        objects.DestroyAll();
        // Either outcome is accepted: the entry remains with a count of 0, or it is gone.
        Assert.Equal(0u, LoadedSAssets.Entry<Engine.Assets.Templates.ObjectTemplate>("prefabs/units/knight")?.RefCount ?? 0u);
    }

    [Fact]
    public void Scripts_reach_the_resource_manager_by_its_own_names()
    {
        // The five returned values are compared in order. 1.2.10 must beat 1.2.9, so the parts are
        // compared as numbers, not as text. The last value is true because the first line already
        // loaded data/units from the bundle data/data.
        var results = LuaModule.Instance._luaEnv.DoString("""
            local units = ResMgr.Instance:GetTextAsset("data/units")
            local knight = LuaBehaviour.Create("prefabs/units/knight", "Game/Units/Unit")
            return ResMgr.IsBiggerThan("1.2.10", "1.2.9"), units.Text ~= nil, knight.Name,
                KResourceModule.BundlesPathRelative, ResMgr.GetRelPathBundleLoaded("data/data")
            """);
        Assert.Equal([true, true, "Knight", "Bundles/Android/", true], results);
    }

    [Fact]
    public void GetSprite_registers_under_atlas_name_and_sprite_name()
    {
        var first = ResMgr.Instance.GetSprite("atlas/units", "archer");
        // The key is atlas name and sprite name joined without a separator: atlas/units and archer
        // give atlas/unitsarcher. Asking again returns the same sprite and raises its count to 2.
        Assert.True(LoadedSAssets.Contains<Sprite>("atlas/unitsarcher"));
        Assert.Same(first, ResMgr.Instance.GetSprite("atlas/units", "archer"));
        Assert.Equal(2u, LoadedSAssets.Entry<Sprite>("atlas/unitsarcher")!.RefCount);
        // A missing sprite and a missing atlas both give null; only the log line tells them apart.
        Assert.Null(ResMgr.Instance.GetSprite("atlas/units", "dragon"));
        Assert.True(_log.Has("sprite is nil , atlasName---atlas/unitsspriteName----dragon"));
        Assert.Null(ResMgr.Instance.GetSprite("atlas/none", "x"));
        Assert.True(_log.Has("atlas is nil , atlasName---atlas/nonespriteName----x"));
        Assert.True(ResMgr.Instance.bundleSelfReleaseMap.ContainsKey("atlas/" + BundleNaming.Md5Of("atlas")));
    }

    [Fact]
    public void A_whole_texture_serves_as_a_single_sprite_and_SetTexture_puts_it_on_a_renderer()
    {
        // Asked for with capitals, and the sprite's rectangle covers the full 128 by 128 texture.
        var ground = ResMgr.Instance.GetSingleSprite("Textures/Ground")!;
        Assert.Equal((128f, 128f), (ground.Rect.Width, ground.Rect.Height));
        var obj = new SceneObject("tile");
        obj.AddComponent<SpriteRenderer>();
        // A second sprite on the same texture, covering only 32 by 16; the renderer must end up
        // with this very instance.
        var part = Util.SpriteCreate(ground.Texture, new RectangleF(0, 0, 32, 16), new System.Numerics.Vector2(0, 0));
        ObjectUtil.SetTexture(obj, part);
        Assert.Same(part, obj.GetComponent<SpriteRenderer>()!.Sprite);
    }
}
