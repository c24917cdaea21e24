using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;
using Kelvane.Engine.UI;
using Kelvane.Testing;

namespace Kelvane.Engine.Tests;

public sealed class TemplateTests : IDisposable
{
    private readonly TestLoop t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_has_the_values_of_its_template_and_refers_to_its_own_parts(bool throughJson)
    {
        var template = BuildTemplate();
        if (throughJson)
            template = SceneJson.ReadTemplate("\uFEFF" + SceneJson.Write(template));

        var (first, second) = (template.Copy().Get<Dialog>()!, template.Copy().Get<Dialog>()!);

        Assert.Null(template.Get<Dialog>()!.TitleWhenCreated);
        Assert.Equal("标题", first.TitleWhenCreated);
        Assert.Same(first.Owner.FindChild("Title"), first.Title!.Owner);
        Assert.Same(first.Title.Transform, first.Pivot);
        Assert.Equal(new Area(-100, -20, 200, 40), first.Title.Owner.Rect.Bounds);
        Assert.Equal(new Vector3(5, 6, 0), first.Title.Transform.LocalPosition);
        Assert.Equal((Alignment.End, Rgba.Hex(0x123456)), (first.Title.Horizontal, first.Title.Color));
        Assert.Equal((long.MaxValue, 7, 0), (first.Mass.Raw, first.Secret, first.Scratch));
        Assert.Equal(("ok", first.Owner.FindChild("Ok")), (first.Entries[0].Key, first.Entries[0].Target));
        Assert.False(first.Entries[0].Target!.IsActive);
        Assert.NotSame(first.Entries[0], second.Entries[0]);
        Assert.Equal(("Row", true), (first.RowTemplate!.Name, first.RowTemplate.IsTemplate));

        var sprite = first.Owner.GetInChildren<Picture>(includeInactive: true)!.Sprite!;
        Assert.Same(sprite, second.Owner.GetInChildren<Picture>(includeInactive: true)!.Sprite);
        Assert.Equal((new Rgba32(1, 2, 3, 4), new Area(1, 0, 1, 1)), (sprite.Bitmap.Pixels[1], sprite.Region));
        Assert.Equal(Vector3.UnitY, first.Owner.Get<MeshView>()!.Mesh!.Corners[2]);

        second.Owner.GetInChildren<PushButton>(includeInactive: true)!.Click();
        Assert.Equal((0, 1), (first.Scratch, second.Scratch));
        Assert.Empty(t.Entries);
    }

    [Fact]
    public void A_hand_written_scene_loads_and_unloads()
    {
        var scene = SceneJson.ReadScene(
            """
            { "root": { "name": "Level", "children": [ {
                "name": "Crate", "transform": { "LocalPosition": { "Y": 2 } },
                "components": [ { "type": "Kelvane.Engine.Scenes.CapsuleVolume, Kelvane.Engine",
                                  "values": { "Radius": 3, "Retired": true } } ] } ] } }
            """
        );
        Assert.Null(SceneObject.Find("Crate"));

        var loaded = scene.Load();
        var capsule = SceneObject.FindComponent<CapsuleVolume>()!;
        Assert.Equal((3, 2, new Vector3(0, 2, 0)), (capsule.Radius, capsule.Height, capsule.Transform.Position));
        loaded.Unload();
        Assert.True(capsule.IsDestroyed);
    }

    [Theory]
    [InlineData("<html>")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("""{"root":{"children":[null]}}""")]
    [InlineData("""{"root":{"id":1,"children":[{"id":1}]}}""")]
    [InlineData("""{"root":{"transform":{"LocalScale":"big"}}}""")]
    [InlineData("""{"root":{"components":[{"type":"System.Diagnostics.Process, System.Diagnostics.Process"}]}}""")]
    [InlineData("""{"root":{"components":[{"type":"Missing, ../Missing"}]}}""")]
    [InlineData(
        """{"root":{"id":1,"components":[{"type":"Kelvane.Engine.UI.Picture, Kelvane.Engine","values":{"Sprite":1}}]}}"""
    )]
    [InlineData(
        """{"root":{},"assets":[{"type":"Kelvane.Engine.Drawing.Bitmap, Kelvane.Engine","values":{"Png":"AAAA"}}]}"""
    )]
    public void A_bad_document_is_invalid_data(string json) =>
        Assert.Throws<InvalidDataException>(() => SceneJson.ReadTemplate(json));

    private static SceneObject BuildTemplate()
    {
        var root = SceneObject.NewTemplate("Dialog");
        var dialog = root.Add<Dialog>();
        root.Add<MeshView>().Mesh = new ShapeMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        dialog.Title = root.AddLabel("Title", "标题", color: Rgba.Hex(0x123456)).At(5, 6, 200, 40);
        dialog.Title.Horizontal = Alignment.End;

        var ok = root.AddButton("Ok", "", Rgba.White);
        ok.Owner.IsActive = false;
        ok.Clicked.Bind(dialog, nameof(Dialog.Confirm));
        var bitmap = new Bitmap(2, 1);
        bitmap.Edit()[1] = new Rgba32(1, 2, 3, 4);
        ok.Owner.Get<Picture>()!.Sprite = new SpriteFrame(bitmap, new Area(1, 0, 1, 1));

        dialog.Entries.Add(new Entry { Key = "ok", Target = ok.Owner });
        (dialog.Pivot, dialog.RowTemplate) = (dialog.Title.Transform, SceneObject.NewTemplate("Row"));
        (dialog.Mass, dialog.Secret, dialog.Scratch) = (new Fixed(long.MaxValue), 7, 9);
        return root;
    }

    private readonly struct Fixed(long raw)
    {
        public long Raw => raw;
    }

    [Serializable]
    private sealed class Entry
    {
        public string Key = "";
        public SceneObject? Target;
    }

    private sealed class Dialog : SceneComponent
    {
        public Label? Title;
        public SceneTransform? Pivot;
        public SceneObject? RowTemplate;
        public Fixed Mass;
        public List<Entry> Entries = [];

        [NotSaved]
        public int Scratch;

        [Saved]
        internal int Secret;

        public string? TitleWhenCreated { get; private set; }

        public void Confirm() => Scratch++;

        protected override void OnCreated() => TitleWhenCreated = Title?.Text;
    }
}
