/*
 * Builds the object trees of the pooled overlay widgets. Each factory returns a Template made of a
 * name and a build function, which creates a root, centres it, adds the parts through OverlayLook,
 * then attaches the behaviour and assigns its references. The HUD builders finish with Configure,
 * once those references are set. The functions capture the settings and read them when they run,
 * so the settings must have been validated by then for the colours to be filled in. Centre places
 * every root, and BigLevel makes the large level text the three HUDs share.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The procedural templates of the pooled widgets: unit overlays, preview arrows, floating texts and fly sprites.</summary>
public static class OverlayTemplates
{
    private static readonly Color _enemyBadge = new(0.62f, 0.12f, 0.12f);
    private static readonly Color _timerBack = new(0.06f, 0.07f, 0.12f, 0.8f);
    private static readonly Color _gold = new(1f, 0.85f, 0.3f);

    /// <summary>
    /// The method has the same name as the widget class, so the class is written Game.EnemyHUD in
    /// expressions; in a type argument such as AddComponent&lt;EnemyHUD&gt; the compiler looks only
    /// for types and needs no prefix.
    /// </summary>
    public static Template EnemyHUD(OverlaySettings settings) => new(nameof(Game.EnemyHUD), () =>
    {
        var root = UIObjects.Create(nameof(Game.EnemyHUD));
        // No size is given, so the root is a mere point; the children have their own sizes around
        // its centre and do not shrink with it.
        Centre(root);
        var left = OverlayLook.Rect("LeftRoot", root.transform, new Vector2(60f, 60f));
        var bar = OverlayLook.HealthBar(left, new Vector2(16f, 50f), settings.Enemy.Trail, settings.Enemy.Bar, vertical: true);
        // The bar ends 25 below the centre and this 46-high badge starts at -50 + 23 = -27, which
        // leaves a gap of 2.
        var level = OverlayLook.Rect("LevelRoot", left, new Vector2(46f, 46f), new Vector2(0f, -50f));
        OverlayLook.Panel(level, _enemyBadge, FeedbackSprites.LevelBadge);
        var levelText = OverlayLook.Label(level, "1", 30f, Color.white);
        var bigLevel = BigLevel(left, new Vector2(0f, 50f));
        var timer = OverlayLook.Rect("TimerRoot", root.transform, new Vector2(130f, 50f));
        OverlayLook.Panel(timer, _timerBack);
        var timerText = OverlayLook.Label(timer, "", 36f, Color.white);
        var hud = root.AddComponent<EnemyHUD>();
        hud.HealthBarRoot = bar.Root.sceneObject;
        // HealthBar1 is the trail, created first and so drawn underneath; HealthBar2 is the bar
        // that shows the current health. Swapping them would hide the bar behind its trail.
        hud.HealthBar1 = bar.Trail;
        hud.HealthBar2 = bar.Bar;
        hud.LevelRoot = level.sceneObject;
        hud.LeftRoot = left;
        hud.TimerRoot = timer;
        hud.LevelTMP = levelText;
        hud.TimerTMP = timerText;
        hud.UA_LevelTMP = bigLevel;
        hud.Configure(settings.Enemy);
        return root;
    });

    public static Template AllyHUD(OverlaySettings settings) => new(nameof(Game.AllyHUD), () =>
    {
        var root = UIObjects.Create(nameof(Game.AllyHUD));
        Centre(root, new Vector2(120f, 60f));
        // Indexing is sound only because AllyOverlayValues.Validate requires exactly two sizes.
        var size = new Vector2(settings.Ally.BarSize[0], settings.Ally.BarSize[1]);
        var bar = OverlayLook.HealthBar(root.transform, size, Color.white, settings.Ally.Base, vertical: false);
        // With the default height of 14 the bar spans 19 to 33, just above the badge below, whose
        // top is at -6 + 21 = 15. A bar taller than 22 would overlap the badge.
        bar.Root.anchoredPosition = new Vector2(0f, 26f);
        var level = OverlayLook.Rect("LevelBarRoot", root.transform, new Vector2(42f, 42f), new Vector2(0f, -6f));
        // The colour matches the placeholder text "1" set on the next label.
        OverlayLook.Panel(level, OverlayLook.LevelColour(1), FeedbackSprites.LevelBadge);
        var levelText = OverlayLook.Label(level, "1", 28f, Color.white);
        var bigLevel = BigLevel(root.transform, new Vector2(0f, settings.Ally.UA_BigTextYPosDown));
        var hud = root.AddComponent<AllyHUD>();
        hud.HealthBarRoot = bar.Root.sceneObject;
        hud.HealthBar1 = bar.Trail;
        hud.HealthBar2 = bar.Bar;
        hud.LevelBarRoot = level.sceneObject;
        hud.LevelTMP = levelText;
        hud.UA_LevelTMP = bigLevel;
        hud.Configure(settings.Ally);
        return root;
    });

    public static Template PowerUpHUD(OverlaySettings settings) => new(nameof(Game.PowerUpHUD), () =>
    {
        var root = UIObjects.Create(nameof(Game.PowerUpHUD));
        Centre(root, new Vector2(60f, 60f));
        var level = OverlayLook.Rect("Level", root.transform, new Vector2(42f, 42f), new Vector2(0f, -30f));
        OverlayLook.Panel(level, new Color(0.85f, 0.45f, 0.12f), FeedbackSprites.LevelBadge);
        var levelText = OverlayLook.Label(level, "1", 28f, Color.white);
        // The text box is 80 high and centred on this height, so the default of -40 makes it span
        // -80 to 0.
        var bigLevel = BigLevel(root.transform, new Vector2(0f, settings.PowerUp.UA_BigTextYPosDown));
        var hud = root.AddComponent<PowerUpHUD>();
        hud.LevelText = levelText;
        hud.UA_LevelTMP = bigLevel;
        hud.Configure(settings.PowerUp);
        return root;
    });

    public static Template TargetPreviewArrow(OverlaySettings settings) => new(nameof(Game.TargetPreviewArrow), () =>
    {
        var root = UIObjects.Create(nameof(Game.TargetPreviewArrow));
        Centre(root, new Vector2(140f, 150f));
        var arrowRect = OverlayLook.Rect("Arrow", root.transform, new Vector2(60f, 60f));
        // The prefix is required here: without it the name would mean this method, which has no
        // ArrowRed.
        var arrow = OverlayLook.Panel(arrowRect, Game.TargetPreviewArrow.ArrowRed, FeedbackSprites.DownArrow);
        var life = OverlayLook.Rect("PreviewLife", root.transform, new Vector2(130f, 28f), new Vector2(0f, 56f));
        var background = OverlayLook.Panel(life, new Color(0f, 0f, 0f, 0.5f), "White");
        // Leaves a margin of 3 of the dark background on each side.
        var inner = OverlayLook.Rect("Inner", life, new Vector2(124f, 22f));
        // Yellow is created before red and so lies under it: it is seen only where it reaches
        // further than the red bar.
        var yellow = OverlayLook.Fill("YellowBar", inner, settings.PreviewArrow.Yellow, vertical: false);
        var red = OverlayLook.Fill("RedBar", inner, new Color(0.9f, 0.2f, 0.18f), vertical: false);
        // Spans 62 to 114 across, so it overlaps the right end of the 130-wide life panel by 3. As
        // a child of that panel it is hidden along with it.
        var skullRect = OverlayLook.Rect("Skull", life, new Vector2(52f, 52f), new Vector2(88f, 0f));
        OverlayLook.Panel(skullRect, Color.white, FeedbackSprites.Skull);
        // The skull and the panel start hidden separately, so activating the panel alone does not
        // bring up the skull.
        skullRect.sceneObject.SetActive(false);
        life.sceneObject.SetActive(false);
        var preview = root.AddComponent<TargetPreviewArrow>();
        preview.ArrowImage = arrow;
        preview.PreviewLife = life.sceneObject;
        preview.LifeBarBGImage = background;
        preview.YellowBar = yellow;
        preview.RedBar = red;
        preview.SkullRoot = skullRect.sceneObject;
        preview.YellowBarColor = settings.PreviewArrow.Yellow;
        return root;
    });

    /// <summary>
    /// One builder serves two pools: the flag picks the template's name and is stored in the
    /// widget, whose ReturnToPool uses it to choose where to go back.
    /// </summary>
    public static Template PoppingText(bool number) => new(number ? "PoppingNumber" : nameof(Game.PoppingText), () =>
    {
        var root = UIObjects.Create(number ? "PoppingNumber" : nameof(Game.PoppingText));
        Centre(root, new Vector2(700f, 100f));
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        // The root follows the screen position while this child scales and rises. On a single
        // object the two movements would overwrite each other.
        var visual = OverlayLook.Rect("VisualRoot", root.transform, new Vector2(700f, 100f));
        var text = OverlayLook.Label(visual, "", 60f, Color.white);
        var popping = root.AddComponent<PoppingText>();
        popping.Text = text;
        popping.VisualRoot = visual;
        popping.Group = group;
        popping._number = number;
        return root;
    });

    public static Template FlySprite(float size) => new(nameof(Game.FlySprite), () =>
    {
        var root = UIObjects.Create(nameof(Game.FlySprite));
        Centre(root, new Vector2(size, size));
        var image = root.AddComponent<Image>();
        image.raycastTarget = false;
        image.preserveAspect = true;
        root.AddComponent<FlySprite>().Image = image;
        return root;
    });

    // The big level's text is its own rectangle: the overlays show, hide and place that object itself.
    private static Text BigLevel(Transform parent, Vector2 position)
    {
        var rect = OverlayLook.Rect("BigLevel", parent, new Vector2(120f, 80f), position);
        var text = rect.sceneObject.AddComponent<Text>();
        text.text = "1";
        text.fontSize = 64f;
        text.color = _gold;
        text.alignment = TextAnchor.MiddleCenter;
        text.bold = true;
        text.raycastTarget = false;
        // Starts hidden, so a HUD has to activate the text's object before the level shows.
        rect.sceneObject.SetActive(false);
        return text;
    }

    private static void Centre(SceneObject root, Vector2 size = default)
    {
        var rect = UIObjects.RectTransformOf(root);
        // With both anchors on the same point, sizeDelta is the actual size, not a difference from
        // the parent's size.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f);
        rect.sizeDelta = size;
    }
}
