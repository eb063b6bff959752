/*
 * Checks how an icon gets its sprite from a name and what happens to icons that are copied, sent
 * flying in a burst or covered by a mask. The sprite tests put a DynamicTextureHolder on the same
 * object as an Image and let UiUtils.SetSprite choose sheet and sprite together. The burst and the
 * click forwarding need a running UI, so they use a UiHarness and advance its frames by hand. Each
 * test creates its own host and disposes it at the end.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class IconTests
{
    [Fact]
    public void SetSpritePicksTheIconsSheetFromTheIconTable()
    {
        using var host = new HeadlessHost();
        var img = UiBuilder.Create("Icon").Size(64, 64).Image(null).GameObject.GetComponent<Image>()!;
        var holder = img.GameObject.AddComponent<DynamicTextureHolder>();
        UiUtils.SetSprite(holder, "item_coin");
        Assert.Equal("common", holder.DynamicTextureAsset!.name);
        Assert.Equal("item_coin", img.Sprite!.Name);
        // The asset reference is kept so that the next call can be shown to reuse the same object,
        // not merely one with the same name.
        var common = holder.DynamicTextureAsset;
        UiUtils.SetSprite(holder, "item_diamond"); // same sheet: kept
        Assert.Same(common, holder.DynamicTextureAsset);
        UiUtils.SetSprite(holder, "equip_1010"); // another sheet: switched before the name
        Assert.Equal("equipment", holder.DynamicTextureAsset!.name);
        Assert.Equal("equip_1010", img.Sprite!.Name);
        UiUtils.SetSprite(holder, "no_such_icon"); // not in the table: nothing changes
        Assert.Equal("equip_1010", holder.SpriteName);
    }

    [Fact]
    public void ACopiedIconDrawsIntoItsOwnImageAndLeavesTheOriginalsAlone()
    {
        using var host = new HeadlessHost();
        var img = UiBuilder.Create("Icon").Size(64, 64).Image(null).GameObject.GetComponent<Image>()!;
        var holder = img.GameObject.AddComponent<DynamicTextureHolder>();
        UiUtils.SetSprite(holder, "item_coin");
        // a list copies its first cell, icon and all, after that cell showed something
        var copy = EngineObject.Instantiate(img.GameObject);
        UiUtils.SetSprite(copy.GetComponent<DynamicTextureHolder>()!, "equip_1010");
        Assert.Equal("equip_1010", copy.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("item_coin", img.Sprite!.Name);
    }

    [Fact]
    public void ABurstFliesOnlyAsManyIconsAsAskedAndGoesBackToThePool()
    {
        using var h = new UiHarness(frame: 0.1);
        var fly = FlyItem.ShowFly("item_coin", Vector3.Zero, new Vector3(100, 300, 0), 3)!;
        // The list may hold more icons than were asked for; those in flight are told apart by
        // having a Sequence.
        Assert.Equal(3, fly.itemList.Count(s => s.Sequence is not null));
        var first = fly.itemList[0];
        h.Host.RunFrames(10); // 0.9 s: every flight over, faded out
        Assert.Equal(0, first.iconSp!.GetComponent<Image>()!.Color.A, 3);
        Assert.True(fly.GameObject.ActiveSelf);
        // Counted as above, 17 frames of 0.1 s make 1.6 s, just past the 1.5 s limit. The check
        // before it shows that fading out alone does not switch the burst off.
        h.Host.RunFrames(7);
        Assert.False(fly.GameObject.ActiveSelf); // pooled after 1.5 s
    }

    [Fact]
    public void PermeateForwardsToItsTargetOnlyWhenTheTargetIsUnderThePointer()
    {
        using var h = new UiHarness();
        var root = h.Ui.UIRoot!;
        var target = UiBuilder.Create("Target", root).Size(200, 200).Image(UiLook.ButtonSprite).GameObject;
        var clicks = 0;
        EventHandle.RegistEvent<EventHandle.Click>(target.Transform, _ => clicks++);
        // The mask stretches over the whole root and is created after the target, so it covers the
        // target.
        var mask = UiBuilder.Create("Mask", root).Stretch().Image(null, new Garrow.Engine.Rendering.Color(0, 0, 0, 0.5f)).GameObject;
        var permeate = mask.AddComponent<EventPermeate>();
        permeate.target = target;
        // The frames let the UI settle before the event system and the target's position are read.
        h.Host.RunFrames(2);
        var es = EventSystem.Current!;
        var canvas = h.Ui.RootCanvas!;
        var onTarget = RectTransformUtility.WorldToScreenPoint(null, target.Transform.Position, canvas);
        // The click is sent straight to the mask without a raycast, so only the position in the
        // event data can tell EventPermeate whether the target lies below.
        ExecuteEvents.Execute(mask, new PointerEventData(es) { Position = onTarget }, ExecuteEvents.PointerClickHandler);
        Assert.Equal(1, clicks);
        // The point (5, 5) is near the screen's corner and off the target, so the count has to
        // stay at 1.
        ExecuteEvents.Execute(mask, new PointerEventData(es) { Position = new Vector2(5, 5) }, ExecuteEvents.PointerClickHandler);
        Assert.Equal(1, clicks);
    }
}
