/*
 * Checks two layout helpers on an interface without a level: ScrollableFitter, which sets a list's
 * height from its rows, and RefreshLayout, which lays out its children when the object becomes
 * active. No test steps the engine, so each result must be there as soon as the call returns.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class LayoutFitterTests : BareUiFixture
{
    private ScrollableFitter Fitter(int children, float childHeight)
    {
        var list = UIObjects.Create("List", Ui.PopUpRoot!.transform);
        UIObjects.RectTransformOf(list).sizeDelta = new Vector2(640f, 50f);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(0, 0, 10, 20);
        layout.spacing = 5f;
        // Only the first row gets the given height and the others get 30, so a fitter that summed
        // the real heights would miss the expected value.
        for (var i = 0; i < children; i++) UIObjects.RectTransformOf(UIObjects.Create("Row" + i, list.transform)).sizeDelta = new Vector2(600f, i == 0 ? childHeight : 30f);
        var fitter = list.AddComponent<ScrollableFitter>();
        fitter.Layout = layout;
        return fitter;
    }

    /// <summary>
    /// One row has no spacing, so 80 + 10 + 20 gives 110; with no rows the height is 0 and even the
    /// paddings are dropped.
    /// </summary>
    [Theory]
    [InlineData(3, 100f, 340f)] // 100 × 3 + 10 + 20 + 5 × 2: every row taken as tall as the first
    [InlineData(1, 80f, 110f)]
    [InlineData(0, 100f, 0f)]
    public void A_fitter_takes_the_height_of_its_rows_paddings_and_spacings_and_keeps_its_width(int children, float first, float expected)
    {
        var fitter = Fitter(children, first);
        Assert.Equal(expected, fitter.ComputeHeight());
        fitter.Refresh();
        Assert.Equal(new Vector2(640f, expected), UIObjects.RectTransformOf(fitter.sceneObject).sizeDelta);
    }

    [Fact]
    public void A_refreshed_layout_places_its_children_at_once()
    {
        var row = UIObjects.Create("Row", Ui.PopUpRoot!.transform);
        UIObjects.RectTransformOf(row).sizeDelta = new Vector2(600f, 100f);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        var child = UIObjects.Create("Child", row.transform);
        // Switched off before RefreshLayout is added, so that the later activation is what
        // triggers the layout.
        row.SetActive(false);
        row.AddComponent<RefreshLayout>();

        row.SetActive(true); // becoming visible lays out now, not at the end of the frame
        Assert.Equal(600f, UIObjects.RectTransformOf(child).rect.width, 1);
    }
}
