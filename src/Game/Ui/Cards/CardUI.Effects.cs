/*
 * Holds the tile's motion: the bouncing upgrade marker, the streak of light and the two glows.
 * Refresh starts and stops the bounce, while ShineCard and ShineCardInChest are called from
 * outside. The glows have two drivers, the noise in Update and the fade tween, and
 * activePerlinGlow decides whether Update may write to them.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class CardUI
{
    public const float BounceHeight = 10f, BounceUpDuration = 0.25f, BounceDownDuration = 0.35f;
    public const float ShineTravel = 500f, ShineDuration = 1f;
    public const float GlowFadeInDuration = 0.2f, GlowSettleDelay = 0.2f, GlowSettleDuration = 1f;

    /// <summary>One bounce of the upgradable marker, which starts the next; it ends with the marker or the next refresh.</summary>
    public void UpgradableAnim()
    {
        if (UpgradableIndicatorObjTransform is not { } part) return;
        // Up and down take 0.25 + 0.35 = 0.6 s, then OnComplete calls this method again. The
        // target is what lets StopUpgradableAnim break that loop.
        Tweens.Sequence()
            .Append(AnchoredY(part, BounceHeight, BounceUpDuration))
            .Append(AnchoredY(part, 0f, BounceDownDuration).SetEase(Ease.InQuad))
            .OnComplete(UpgradableAnim)
            .SetTarget(part)
            .SetLink(part.sceneObject);
    }

    /// <summary>
    /// Killing the tween leaves the arrow at whatever height it had reached, so its position is put
    /// back as well.
    /// </summary>
    private void StopUpgradableAnim()
    {
        if (UpgradableIndicatorObjTransform is not { } part) return;
        Tweens.Kill(part);
        part.anchoredPosition = _restPosition;
    }

    private static Tween AnchoredY(RectTransform rect, float y, float duration) =>
        Tweens.Float(() => rect.anchoredPosition.Y, v => rect.anchoredPosition = rect.anchoredPosition with { Y = v }, y, duration);

    /// <summary>The shine of a card just upgraded.</summary>
    public void ShineCard()
    {
        FrontFX?.SetActive(true);
        UIFXs?.Play();
        Sweep();
        Glow1?.sceneObject.SetActive(true);
        Glow2?.sceneObject.SetActive(true);
    }

    /// <summary>The shine of a rare card coming out of a chest: the glows fade in, then settle at half strength.</summary>
    public void ShineCardInChest()
    {
        FrontFX?.SetActive(true);
        // Without this, Update would overwrite the alpha of the fade in each frame.
        activePerlinGlow = false;
        Sweep();
        var scheme = Scheme(_card?.Rarity ?? CardDefinition.RarityLevel.Common);
        FadeGlow(Glow1, scheme.Glow1);
        FadeGlow(Glow2, scheme.Glow2);
    }

    private void Sweep()
    {
        if (Shine is not { } shine) return;
        shine.localPosition = new Vector3(-ShineTravel, 0f, 0f);
        Tweens.LocalMove(shine, new Vector3(ShineTravel, 0f, 0f), ShineDuration).SetEase(Ease.InOutQuad).SetLink(shine.sceneObject);
    }

    private static void FadeGlow(Image? glow, Color colour)
    {
        if (glow is null) return;
        glow.sceneObject.SetActive(true);
        glow.color = colour.WithAlpha(0f);
        // An earlier fade on this glow would otherwise compete with the new one for the same
        // colour. From an alpha of 1 the new one rises to 1 in 0.2 s, holds for 0.2 s and sinks to
        // 0.5 within another second.
        Tweens.Kill(glow);
        Tweens.Sequence()
            .Append(Tweens.Alpha(() => glow.color, c => glow.color = c, colour.a, GlowFadeInDuration))
            .AppendInterval(GlowSettleDelay)
            .Append(Tweens.Alpha(() => glow.color, c => glow.color = c, colour.a * 0.5f, GlowSettleDuration).SetEase(Ease.OutQuad))
            .SetTarget(glow)
            .SetLink(glow.sceneObject);
    }

    /// <summary>The glow's colour with an alpha that flickers along the noise, <paramref name="offset"/> apart per glow.</summary>
    public void SetGlow(Image image, Color baseColor, float offset)
    {
        // For a base alpha of 1, noise of 0 gives 0.3, 0.5 gives 0.45 and 1 gives 0.6.
        var noise = Mathf.PerlinNoise(Time.time * 0.5f + offset, 1f);
        image.color = new Color(baseColor.r, baseColor.g, baseColor.b, baseColor.a * 0.3f + noise * 0.3f);
    }

    protected override void Update()
    {
        // Runs only with both glows present and active. The offsets 3 and 0 read different
        // stretches of the noise, so the two do not flicker in step.
        if (!activePerlinGlow || Glow1 is not { } glow1 || Glow2 is not { } glow2) return;
        if (!glow1.sceneObject.activeSelf || !glow2.sceneObject.activeSelf) return;
        var scheme = Scheme(_card?.Rarity ?? CardDefinition.RarityLevel.Common);
        SetGlow(glow1, scheme.Glow1, 3f);
        SetGlow(glow2, scheme.Glow2, 0f);
    }
}
