/*
 * Checks that the consent popup fits windows from narrow to square to wide, in two ways. The first
 * test calls GDPRCardLayout.Compute alone and checks the rectangles in canvas units. The second
 * starts the ads services with the drawn view, shows each page in turn and measures its pieces and
 * texts after layout. Both hand named rectangles to AssertApart, which wants them non-empty,
 * inside the given area and not overlapping.
 */
using System.Numerics;
using Korvessa.Engine;
using Velgor.Services.ExternalServices.GDPR;

namespace Korvessa.Services.Tests;

public class ConsentCardLayoutTests
{
    // The window's bounds, the two portrait sizes the game is shown at, landscape and square windows.
    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 900, 600 }, { 200, 200 }, { 4096, 4096 }, { 4096, 200 }, { 200, 4096 }, { 1920, 1080 }, { 720, 1280 }, { 1280, 720 },
    };

    private static void AssertApart(IReadOnlyList<(string Name, Rect Rect)> pieces, Rect within)
    {
        foreach (var (name, rect) in pieces)
        {
            Assert.True(rect.width > 0 && rect.height > 0, $"{name} is empty: {rect}");
            Assert.True(Inside(rect, within), $"{name} {rect} is not inside {within}");
        }

        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
                Assert.False(pieces[i].Rect.Overlaps(pieces[j].Rect), $"{pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect}");
    }

    /// <summary>
    /// The slack absorbs rounding from scaling: an edge up to 0.01 outside still counts as inside.
    /// </summary>
    private static bool Inside(Rect r, Rect within, float slack = 0.01f) =>
        r.xMin >= within.xMin - slack && r.yMin >= within.yMin - slack && r.xMax <= within.xMax + slack && r.yMax <= within.yMax + slack;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_kind_of_card_keeps_its_pieces_apart_and_on_the_screen(int width, int height)
    {
        var canvasScale = new CanvasScaler { referenceResolution = new Vector2(1080, 1920) }.ComputeScaleFactor(width, height);
        // Dividing by the scale turns window pixels into canvas units: with a factor of 0.5, 540
        // by 960 becomes 1080 by 1920.
        var canvas = new Rect(0, 0, width / canvasScale, height / canvasScale);
        foreach (var (toggles, link, second) in new[] { (4, true, false), (2, true, true), (0, false, true) })
        {
            var rects = GDPRCardLayout.Compute(canvas.width, canvas.height, toggles, link, main: true, second);

            Assert.True(Inside(rects.Card, canvas), $"the card {rects.Card} is not inside {canvas}");
            AssertApart([.. rects.Pieces().Select((r, i) => ($"piece {i}", r))], rects.Card);
        }
    }

    private static List<(string Name, Rect Rect)> OnScreen(SceneObject page, params string[] paths)
    {
        var found = new List<(string, Rect)>();
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var path in paths)
        {
            // A piece that the page does not have is skipped; the caller checks that enough were
            // found.
            if (page.transform.Find(path) is not { } child) continue;
            ((RectTransform)child).GetWorldCorners(corners);
            // Corners 0 and 2 are opposite: the first gives the smallest x and y, the other the
            // largest.
            found.Add((path, Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y)));
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_page_of_the_drawn_popup_fits_the_screen_with_no_text_running_out_of_its_place(int width, int height)
    {
        using var f = new AdsServicesFixture(inEurope: true);
        VelgorGDPRProvider.ViewFactory = new CanvasGDPRViewFactory();
        // Set before the services start, so that the popup is built for this size.
        Screen.SetSize(width, height);
        f.StartServices();
        EngineLoop.StepFrames(1);
        var root = SceneObject.Find("GDPRPopUp")!;
        var screen = new Rect(0, 0, width, height);

        foreach (var pageTransform in root.transform.Where(c => c.sceneObject.name.StartsWith("Page ", StringComparison.Ordinal)).ToList())
        {
            var page = pageTransform.sceneObject;
            page.SetActive(true);
            EngineLoop.StepFrames(1);
            // Brings the layout up to date, so that the corners and preferred sizes read below
            // belong to the page just shown.
            Canvas.ForceUpdateCanvases();

            var pieces = OnScreen(page, "TitleBox", "BodyBox", "Toggle YearOld", "Toggle Agree", "Toggle Ads", "Toggle Analytics", "LinkHolder", "MainHolder", "SecondHolder");
            // Without this, renamed pieces would be skipped and the page would pass unmeasured.
            Assert.True(pieces.Count >= 3, page.name);
            AssertApart(pieces, screen);
            foreach (var text in page.GetComponentsInChildren<Text>())
            {
                var box = ((RectTransform)text.transform).rect;
                // Half a unit of tolerance keeps rounding in the text measurement from failing a
                // text that fits.
                Assert.True(text.preferredHeight <= box.height + 0.5f && text.preferredWidth <= box.width + 0.5f,
                    $"{page.name}/{text.sceneObject.name} \"{text.text}\" needs {text.preferredWidth}x{text.preferredHeight} in {box.width}x{box.height}");
            }
            page.SetActive(false);
        }
    }
}
