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
        // A page without toggles is a short message: a smaller card, laid out in proportion.
        var tall = layout.toggles.Any(t => t.visible);
        var page = StandInUi.Place(StandInUi.Panel("Page " + layout.pageState, Root.transform, _card, "RoundedRect"),
            0.05f, tall ? 0.1f : 0.27f, 0.95f, tall ? 0.9f : 0.73f);
        var title = StandInUi.Label("Title", StandInUi.Place(UIObjects.Create("TitleBox", page.transform), 0.06f, tall ? 0.86f : 0.8f, 0.94f, 0.97f).transform,
            "<b>" + layout.title + "</b>", 66f, _ink);
        var body = StandInUi.Label("Body", StandInUi.Place(UIObjects.Create("BodyBox", page.transform), 0.07f, tall ? 0.62f : 0.42f, 0.93f, tall ? 0.85f : 0.78f).transform,
            layout.body, 42f, _soft, TextAnchor.UpperLeft);

        var views = new GDPRPageViews
        {
            Page = new ObjectView(page),
            MainButton = layout.mainButton is null ? null
                : ButtonAt(page, "Main", layout.mainButton, _accept, Color.white, tall ? 0.04f : 0.07f, tall ? 0.12f : 0.21f),
            SecondButton = layout.secondButton is null ? null
                : ButtonAt(page, "Second", layout.secondButton, _other, _ink, tall ? 0.14f : 0.24f, tall ? 0.21f : 0.37f),
            LinkButton = layout.linkUrl is null ? null : LinkAt(page, out var linkLabel, LinkY(layout)),
        };
        views.Texts["title"] = new TextView(title, bold: true);
        views.Texts["body"] = new TextView(body, bold: false);
        if (views.LinkButton is LinkButtonView link) views = WithLink(views, link.Label);

        var row = 0;
        foreach (var toggle in layout.toggles)
        {
            if (!toggle.visible)
            {
                views.Toggles[toggle.role] = new HiddenToggle();
                continue;
            }
            var top = 0.60f - row * 0.085f;
            views.Toggles[toggle.role] = ToggleAt(page, toggle.role, top - 0.075f, top);
            row++;
        }
        return views;
    }

    private static float LinkY(GDPRPageLayout layout) => 0.60f - layout.toggles.Count(t => t.visible) * 0.085f - 0.07f;

    private static GDPRPageViews WithLink(GDPRPageViews views, IGDPRTextView label)
    {
        var copy = new GDPRPageViews
        {
            Page = views.Page,
            MainButton = views.MainButton,
            SecondButton = views.SecondButton,
            LinkButton = views.LinkButton,
            LinkLabel = label,
        };
        foreach (var (k, v) in views.Texts) copy.Texts[k] = v;
        return copy;
    }

    private static IGDPRButtonView ButtonAt(SceneObject page, string name, string text, Color fill, Color ink, float yMin, float yMax)
    {
        var holder = StandInUi.Place(UIObjects.Create(name + "Holder", page.transform), 0.1f, yMin, 0.9f, yMax);
        var view = new ButtonView(holder, fill);
        view.Button = StandInUi.Button(name, holder.transform, text, fill, ink, view.RaiseClicked, 48f);
        return view;
    }

    private static IGDPRButtonView LinkAt(SceneObject page, out IGDPRTextView label, float y)
    {
        var holder = StandInUi.Place(UIObjects.Create("LinkHolder", page.transform), 0.1f, y, 0.9f, y + 0.06f);
        var text = StandInUi.Label("Link", holder.transform, "", 40f, _link);
        text.raycastTarget = true;
        var view = new LinkButtonView(holder, new TextView(text, bold: false));
        var button = holder.AddComponent<Button>();
        button.onClick.AddListener(view.RaiseClicked);
        label = view.Label;
        return view;
    }

    private static IGDPRToggleView ToggleAt(SceneObject page, string role, float yMin, float yMax)
    {
        var row = StandInUi.Place(UIObjects.Create("Toggle " + role, page.transform), 0.07f, yMin, 0.93f, yMax);
        var hit = row.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0.001f);
        var box = StandInUi.Place(StandInUi.Panel("Box", row.transform, _other, "RoundedRect"), 0f, 0.1f, 0.11f, 0.9f);
        var check = StandInUi.Panel("Check", box.transform, _accept);
        check.GetComponent<Image>()!.sprite = SpriteAtlas.Find("Check");
        var label = StandInUi.Label("Label", StandInUi.Place(UIObjects.Create("LabelBox", row.transform), 0.15f, 0f, 1f, 1f).transform,
            "", 42f, _ink, TextAnchor.MiddleLeft);
        var view = new ToggleView(box.GetComponent<Image>()!, check, label);
        var button = row.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick.AddListener(view.RaiseClicked);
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
            get => bold ? text.text.Replace("<b>", "").Replace("</b>", "") : text.text;
            set => text.text = bold ? "<b>" + value + "</b>" : value;
        }
    }

    private sealed class ButtonView(SceneObject holder, Color fill) : ObjectView(holder), IGDPRButtonView
    {
        public Button? Button { get; set; }

        public bool Interactable
        {
            get => Button?.interactable ?? false;
            set
            {
                if (Button is null) return;
                Button.interactable = value;
                if (Button.targetGraphic is { } g) g.color = value ? fill : fill.WithAlpha(0.35f);
            }
        }

        public event Action? Clicked;

        public void RaiseClicked()
        {
            if (Interactable) Clicked?.Invoke();
        }
    }

    private sealed class LinkButtonView(SceneObject holder, IGDPRTextView label) : ObjectView(holder), IGDPRButtonView
    {
        public IGDPRTextView Label { get; } = label;
        public bool Interactable { get; set; } = true;
        public event Action? Clicked;

        public void RaiseClicked() => Clicked?.Invoke();
    }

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
        public event Action? Clicked
        {
            add { }
            remove { }
        }

        public void ShowPicture(bool enabled) { }
        public void SetLabel(string text) { }
    }
}
