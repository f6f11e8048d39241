/*
 * Checks that a mask limits both what can be pressed and what is drawn. The base fixture supplies
 * a masked scroll view with content 1000 high; the tests move that content or place objects in it,
 * then look at clicks and raycasts, or at the items gathered by CanvasDrawList.Collect.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class MaskTests() : ScrollViewFixture(contentHeight: 1000)
{
    [Fact]
    public void A_button_scrolled_out_of_the_mask_takes_no_click_and_the_press_reaches_what_lies_under_it()
    {
        var (_, clicks) = AddButton(fromTop: 120); // centre at y 630 − 150 = 480
        var backdrop = AddImage("Backdrop", Canvas.transform, new(540, 960));
        // As first sibling it lies behind the scroll view, so it is hit only where nothing in
        // front takes the press.
        backdrop.transform.SetAsFirstSibling();
        var buttonCentre = new Vector2(270, 480);

        Click(buttonCentre);
        Assert.Equal(1, clicks());

        Content.anchoredPosition = new Vector2(0, 300); // the button moves up to y 780, above the view
        Click(new Vector2(270, 780));
        Assert.Equal(1, clicks());
        Assert.Same(backdrop, EventSystem.Raycast(new Vector2(270, 780)));
    }

    [Fact]
    public void Nested_masks_clip_drawing_to_their_overlap_and_a_mask_hidden_graphic_is_not_drawn()
    {
        var inner = Rect("Inner mask", Content, new(200, 200));
        inner.anchorMin = inner.anchorMax = new Vector2(0.5f, 1);
        inner.anchoredPosition = new Vector2(100, -50); // x 270..470 on screen, y 480..680
        inner.sceneObject.AddComponent<Image>();
        // Hiding the mask's own image must not switch off its clipping, which the leaf is used to
        // prove.
        inner.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        var leaf = AddImage("Leaf", inner, new(50, 50));
        var list = new CanvasDrawList();

        list.Collect();

        Assert.DoesNotContain(list.Items, item => item.Graphic == inner.GetComponent<Image>());
        var drawn = Assert.Single(list.Items, item => item.Graphic == leaf);
        Assert.True(drawn.Clipped);
        // The inner mask covers 270..470 by 480..680, and the scroll view cuts it at x 420 and y
        // 630, so the clip is the overlap of both.
        Assert.Equal(Korvessa.Engine.Rect.MinMaxRect(270, 480, 420, 630), drawn.Clip);
        Assert.False(list.Items[0].Clipped); // the scroll view's own image is under no mask
    }

    [Fact]
    public void A_subtree_scrolled_wholly_out_of_its_mask_is_left_out_of_the_draw_list()
    {
        var inner = Rect("Inner mask", Content, new(100, 100));
        inner.anchorMin = inner.anchorMax = new Vector2(0.5f, 1);
        // This far down the content, the inner mask shares no area with the scroll view, so the
        // clip for the leaf is empty.
        inner.anchoredPosition = new Vector2(0, -700);
        inner.sceneObject.AddComponent<Mask>();
        var leaf = AddImage("Leaf", inner, new(50, 50));
        var list = new CanvasDrawList();

        list.Collect();

        Assert.DoesNotContain(list.Items, item => item.Graphic == leaf);
    }
}
