/*
 * Builds the scene objects of the consent popup from a GDPRPageLayout and wraps them in small view
 * classes behind the IGDPR interfaces. CreatePage makes the title, body, buttons, link and toggles
 * without placing them, then hands their rects and labels to a GDPRCardFitter on the page, which
 * sets positions and font sizes. Clicks travel the other way: the engine's button calls
 * RaiseClicked on a view, which raises Clicked for its subscribers. Background and pages share one
 * canvas, created on first use.
 */
using Korvessa.Services;
using System.Numerics;
using Korvessa.Engine;

namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>Draws the consent popup on the UI canvas: a dimmed background and one card per page.</summary>
public sealed class CanvasGDPRViewFactory : IGDPRViewFactory
{
    private static readonly Color _dim = new(0.02f, 0.03f, 0.06f, 0.82f);
    private static readonly Color _card = new(0.97f, 0.97f, 0.95f, 1f);
    private static readonly Color _ink = new(0.13f, 0.14f, 0.18f, 1f);
    private static readonly Color _soft = new(0.33f, 0.35f, 0.40f, 1f);
    private static readonly Color _accept = new(0.18f, 0.62f, 0.34f, 1f);
    private static readonly Color _other = new(0.80f, 0.81f, 0.84f, 1f);
    private static readonly Color _link = new(0.12f, 0.38f, 0.80f, 1f);

    private SceneObject? _root;

    private SceneObject Root => _root ??= StandInUi.CreateCanvas("GDPRPopUp", 900);

    public IGDPRView CreateBackground()
    {
        var dim = StandInUi.Panel("Background", Root.transform, _dim);
        return new ObjectView(dim);
    }

    public GDPRPageViews CreatePage(GDPRPageLayout layout)
    {
        // Placed by the fitter: a stack from the top, scaled to the screen (see GDPRCardLayout).
        var page = StandInUi.Panel("Page " + layout.pageState, Root.transform, _card, "RoundedRect");
        var titleBox = UIObjects.Create("TitleBox", page.transform);
        var title = StandInUi.Label("Title", titleBox.transform, "<b>" + layout.title + "</b>", GDPRCardFitter.TitleFont, _ink);
        var bodyBox = UIObjects.Create("BodyBox", page.transform);
        var body = StandInUi.Label("Body", bodyBox.transform, layout.body, GDPRCardFitter.BodyFont, _soft, TextAnchor.UpperLeft);

        // A null text in the layout means the button does not exist: its view stays null and the
        // fitter reserves no slot for it. An empty string still makes a button.
        var main = layout.mainButton is null ? null : ButtonAt(page, "Main", layout.mainButton, _accept, Color.white);
        var second = layout.secondButton is null ? null : ButtonAt(page, "Second", layout.secondButton, _other, _ink);
        var link = layout.linkUrl is null ? null : LinkAt(page);
        var views = new GDPRPageViews
        {
            Page = new ObjectView(page),
            MainButton = main,
            SecondButton = second,
            LinkButton = link,
            LinkLabel = link?.Label,
        };
        // The bold flag has to match how the label was created above: the title's text carries
        // bold tags, the body's does not.
        views.Texts["title"] = new TextView(title, bold: true);
        views.Texts["body"] = new TextView(body, bold: false);

        var rows = new List<GDPRCardFitter.ToggleRow>();
        foreach (var toggle in layout.toggles)
        {
            if (!toggle.visible)
            {
                // A hidden toggle keeps an entry under its role, so a lookup by role still finds a
                // view, but it adds no row and takes no height. With four roles and one of them
                // hidden, Toggles has four entries and rows has three.
                views.Toggles[toggle.role] = new HiddenToggle();
                continue;
            }
            views.Toggles[toggle.role] = ToggleAt(page, toggle.role, out var row);
            rows.Add(row);
        }

        // Comes last because Bind fits the card at once and fixes its set of pieces. Texts that
        // change later are noticed by the fitter; a toggle added later would not be.
        page.AddComponent<GDPRCardFitter>().Bind(Root.GetComponent<CanvasScaler>()!, StandInUi.Rect(titleBox), title, StandInUi.Rect(bodyBox), body,
            [.. rows], link is null ? null : (link.Rect, link.Text), main is null ? null : (main.Rect, main.Label), second is null ? null : (second.Rect, second.Label));
        return views;
    }

    private static ButtonView ButtonAt(SceneObject page, string name, string text, Color fill, Color ink)
    {
        var holder = UIObjects.Create(name + "Holder", page.transform);
        // The view comes before the engine's button because the button needs view.RaiseClicked as
        // its handler; Button and Label are filled in straight after.
        var view = new ButtonView(holder, fill);
        // MainFont is just the starting size here; the fitter sets the second button's label from
        // SecondFont.
        view.Button = StandInUi.Button(name, holder.transform, text, fill, ink, view.RaiseClicked, GDPRCardFitter.MainFont);
        view.Label = view.Button.GetComponentInChildren<Text>()!;
        return view;
    }

    private static LinkButtonView LinkAt(SceneObject page)
    {
        var holder = UIObjects.Create("LinkHolder", page.transform);
        var text = StandInUi.Label("Link", holder.transform, "", GDPRCardFitter.LinkFont, _link);
        // The holder has no image, so the text itself must catch the pointer for the button to be
        // clicked.
        text.raycastTarget = true;
        var view = new LinkButtonView(holder, text);
        var button = holder.AddComponent<Button>();
        button.onClick.AddListener(view.RaiseClicked);
        return view;
    }

    private static IGDPRToggleView ToggleAt(SceneObject page, string role, out GDPRCardFitter.ToggleRow fitted)
    {
        var row = UIObjects.Create("Toggle " + role, page.transform);
        var hit = row.AddComponent<Image>();
        // Almost transparent, yet still an image the pointer can hit, which makes the whole row
        // clickable and not just the box.
        hit.color = new Color(1f, 1f, 1f, 0.001f);
        var box = StandInUi.Panel("Box", row.transform, _other, "RoundedRect");
        var check = StandInUi.Panel("Check", box.transform, _accept);
        check.GetComponent<Image>()!.sprite = SpriteAtlas.Find("Check");
        var labelBox = UIObjects.Create("LabelBox", row.transform);
        var label = StandInUi.Label("Label", labelBox.transform, "", GDPRCardFitter.ToggleFont, _ink, TextAnchor.MiddleLeft);
        var view = new ToggleView(box.GetComponent<Image>()!, check, label);
        var button = row.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick.AddListener(view.RaiseClicked);
        fitted = new GDPRCardFitter.ToggleRow(StandInUi.Rect(row), StandInUi.Rect(box), StandInUi.Rect(labelBox), label);
        return view;
    }

    private class ObjectView(SceneObject target) : IGDPRView
    {
        public SceneObject Target { get; } = target;

        public bool Active
        {
            get => Target.activeSelf;
            set => Target.SetActive(value);
        }
    }

    private sealed class TextView(Text text, bool bold) : IGDPRTextView
    {
        // The card's title is drawn bold; the text the popup reads and fills stays plain.
        public string Text
        {
            // A title set to "Privacy" is kept with its tags and read back as "Privacy". Bold tags
            // inside the given text are dropped on reading as well.
            get => bold ? text.text.Replace("<b>", "").Replace("</b>", "") : text.text;
            set => text.text = bold ? "<b>" + value + "</b>" : value;
        }
    }

    private sealed class ButtonView(SceneObject holder, Color fill) : ObjectView(holder), IGDPRButtonView
    {
        public RectTransform Rect => StandInUi.Rect(Target);
        public Button? Button { get; set; }
        public Text Label { get; set; } = null!;

        public bool Interactable
        {
            get => Button?.interactable ?? false;
            set
            {
                if (Button is null) return;
                Button.interactable = value;
                // Shows the state in the picture too: a disabled button keeps its fill colour at
                // 0.35 alpha, and enabling it restores the full fill.
                if (Button.targetGraphic is { } g) g.color = value ? fill : fill.WithAlpha(0.35f);
            }
        }

        public event Action? Clicked;

        public void RaiseClicked()
        {
            // Tested again here, so a click that arrives while the button is disabled, or before
            // Button is set, is dropped.
            if (Interactable) Clicked?.Invoke();
        }
    }

    private sealed class LinkButtonView(SceneObject holder, Text text) : ObjectView(holder), IGDPRButtonView
    {
        public RectTransform Rect => StandInUi.Rect(Target);
        public Text Text { get; } = text;
        public IGDPRTextView Label { get; } = new TextView(text, bold: false);
        public bool Interactable { get; set; } = true;
        public event Action? Clicked;

        public void RaiseClicked() => Clicked?.Invoke();
    }

    /// <summary>
    /// Holds no on or off state: a click is passed on, and the picture changes when ShowPicture is
    /// called.
    /// </summary>
    private sealed class ToggleView(Image box, SceneObject check, Text label) : IGDPRToggleView
    {
        public event Action? Clicked;

        public void ShowPicture(bool enabled)
        {
            check.SetActive(enabled);
            box.color = enabled ? new Color(0.86f, 0.95f, 0.88f, 1f) : _other;
        }

        public void SetLabel(string text) => label.text = text;

        public void RaiseClicked() => Clicked?.Invoke();
    }

    private sealed class HiddenToggle : IGDPRToggleView
    {
        /// <summary>
        /// Subscribers are accepted and dropped, as a toggle without a picture has no click to
        /// report.
        /// </summary>
        public event Action? Clicked
        {
            add { }
            remove { }
        }

        public void ShowPicture(bool enabled) { }
        public void SetLabel(string text) { }
    }
}
