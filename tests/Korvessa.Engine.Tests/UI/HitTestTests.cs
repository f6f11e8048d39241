/*
 * Checks which graphic EventSystem.Raycast returns at a screen point: the effect of sibling order,
 * nesting, canvas sorting order, and the settings that let a hit pass through. Most scenes stack
 * centred images at the middle of the screen, so the expected winner depends on draw order and
 * flags rather than on position.
 */
using Korvessa.Engine;
using System.Numerics;

namespace Korvessa.Engine.Tests;

public class HitTestTests : UiScene
{
    private static readonly Vector2 _centre = new(270, 480);

    [Fact]
    public void The_topmost_graphic_is_hit_first_later_siblings_and_children_over_parents()
    {
        var back = AddImage("back", Canvas.transform, new(300, 300));
        var front = AddImage("front", Canvas.transform, new(100, 100));
        var badge = AddImage("badge", front.transform, new(20, 20));

        // The images are centred, so they reach 150, 50 and 10 pixels sideways. Offsets of 0, 40,
        // 100 and 200 therefore leave the badge, then the front, then the back, then nothing.
        Assert.Same(badge, EventSystem.Raycast(_centre));
        Assert.Same(front, EventSystem.Raycast(_centre + new Vector2(40, 0)));
        Assert.Same(back, EventSystem.Raycast(_centre + new Vector2(100, 0)));
        Assert.Null(EventSystem.Raycast(_centre + new Vector2(200, 0)));

        front.transform.SetAsFirstSibling(); // now the backdrop covers it, badge and all
        Assert.Same(back, EventSystem.Raycast(_centre));
        Assert.Same(back, EventSystem.Raycast(_centre + new Vector2(40, 0)));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top()
    {
        var popupRoot = new SceneObject("Popup canvas");
        var popup = popupRoot.AddComponent<Canvas>();
        popupRoot.AddComponent<CanvasScaler>().uiScaleMode = ScaleMode.ConstantPixelSize;
        var dialog = AddImage("dialog", popupRoot.transform, new(100, 100));
        var hud = AddImage("hud", Canvas.transform, new(100, 100));

        // Both images cover the same point, so the order of the canvases alone decides. The popup
        // wins with 10 and loses with -1.
        popup.sortingOrder = 10;
        Assert.Same(dialog, EventSystem.Raycast(_centre));
        popup.sortingOrder = -1;
        Assert.Same(hud, EventSystem.Raycast(_centre));
    }

    [Fact]
    public void Graphics_that_take_no_hits_let_the_pointer_through()
    {
        var back = AddImage("back", Canvas.transform, new(300, 300));
        var label = AddImage("label", Canvas.transform, new(100, 100));
        var hidden = AddImage("hidden", Canvas.transform, new(100, 100));
        var groupObject = Rect("group", Canvas.transform, new(300, 300)).sceneObject;
        var grouped = AddImage("grouped", groupObject.transform, new(100, 100));

        // Three graphics above back are taken out of hit testing in three ways: by their own flag,
        // by being inactive, and by a group on their parent. If one still counted, it would be
        // returned instead of back.
        label.raycastTarget = false;
        hidden.sceneObject.SetActive(false);
        groupObject.AddComponent<CanvasGroup>().blocksRaycasts = false;

        Assert.Same(back, EventSystem.Raycast(_centre));
        // Switching the flag on again makes grouped the hit, which proves it was on top and only
        // the group had let the pointer through.
        groupObject.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        Assert.Same(grouped, EventSystem.Raycast(_centre));
    }

    [Fact]
    public void A_fully_transparent_image_still_blocks_as_an_invisible_shield()
    {
        var shield = AddImage("shield", Canvas.transform, new(540, 960));
        shield.color = Color.clear;

        // Hit testing must go by the rectangle and raycastTarget, not by alpha.
        Assert.Same(shield, EventSystem.Raycast(_centre));
    }

    [Fact]
    public void The_pointer_is_over_the_ui_only_on_a_graphic()
    {
        AddImage("button", Canvas.transform, new(100, 100));

        Pointer(_centre, held: false);
        Assert.True(EventSystem.IsPointerOverUI());
        // This point is on the canvas but on no graphic, so the canvas's own area must not count
        // as UI.
        Pointer(new Vector2(10, 10), held: false);
        Assert.False(EventSystem.IsPointerOverUI());
    }
}
