using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>A burst of UI droplets that fly out from the centre and fade (the chest opening's splash).</summary>
public sealed class UIParticleDroplets : Behaviour
{
    public Template? Droplet;
    public Vector2 Amount = new(8f, 14f);
    public float DelayBetweenDroplets = 0.02f;
    public Vector2 DropletLifetime = new(0.4f, 0.8f);
    public Vector2 DropletSpeed = new(300f, 700f);

    public void Configure(DropletValues values)
    {
        Amount = new Vector2(values.Amount[0], values.Amount[1]);
        DelayBetweenDroplets = values.DelayBetweenDroplets;
        DropletLifetime = new Vector2(values.DropletLifetime[0], values.DropletLifetime[1]);
        DropletSpeed = new Vector2(values.DropletSpeed[0], values.DropletSpeed[1]);
    }

    /// <summary>Schedules droplets while a fresh draw from the amount range stays above the count so far; returns how many.</summary>
    public int Play()
    {
        var i = 0;
        for (; SharedRandom.Range(Amount.X, Amount.Y) > i; i++)
        {
            if (i == 0) Launch();
            else Tweens.Delay(i * DelayBetweenDroplets, Launch, ignoreTimeScale: true).SetLink(this);
        }

        return i;
    }

    private void Launch()
    {
        if (Droplet is null) return;
        var droplet = Droplet.Instantiate(transform);
        var rect = UIObjects.RectTransformOf(droplet);
        rect.anchoredPosition = Vector2.Zero;
        rect.localPosition = Vector3.Zero;
        rect.zRotation = SharedRandom.Range(0f, 360f);
        var speed = SharedRandom.Range(DropletSpeed.X, DropletSpeed.Y);
        var lifetime = SharedRandom.Range(DropletLifetime.X, DropletLifetime.Y);
        if (droplet.transform.childCount == 0) return;
        var child = droplet.transform.GetChild(0);
        Tweens.LocalMove(child, new Vector3(0f, speed * lifetime, 0f), lifetime).SetEase(Ease.OutQuad).SetLink(this)
            .OnComplete(() => Destroy(droplet));
        if (child.GetComponent<Image>() is { } image)
            Tweens.Alpha(() => image.color, c => image.color = c, 0f, lifetime).SetLink(this);
    }

    /// <summary>The default droplet: a small bright dot on a pivot object.</summary>
    public static Template DefaultDroplet(Color colour) => new("UIDroplet", () =>
    {
        var root = UIObjects.Create("Droplet");
        var dot = OverlayLook.Rect("Dot", root.transform, new Vector2(26f));
        OverlayLook.Panel(dot, colour, FeedbackSprites.Droplet);
        return root;
    });
}
