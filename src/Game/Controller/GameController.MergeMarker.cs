/*
 * Keeps one marker object that is built once and afterwards only moved, scaled and switched on or
 * off. Popping, hiding and shrinking share a single tween field, and a running tween is killed
 * before another takes over, so two animations do not pull at the same scale. A flag marks the
 * shrink, which a hide request must not cut short. Until CreateMergeMarker has run, the other
 * methods do nothing.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The marker over a merge partner: a glowing ring with corner brackets and an up arrow, made at start-up
/// and hidden; it pops in over a new partner and shrinks away when the merge happens.
/// </summary>
public sealed partial class GameController
{
    public const float MergeMarkerPopScale = 1.5f;
    public const float MergeMarkerPopDuration = 0.2f;
    public const float MergeMarkerShrinkScale = 0.2f;
    public const float MergeMarkerShrinkDuration = 0.5f;
    public const float MergeMarkerShrinkOvershoot = 3f;

    private static readonly Color _markerRing = new(0.45f, 1f, 0.35f, 0.55f);
    private static readonly Color _markerBright = new(0.75f, 1f, 0.3f, 1f);

    private SceneObject? _canMergeFX;
    private Tween _mergeMarkerTween;
    /// <summary>
    /// True from the start of a shrink until it completes or a new pop replaces it.
    /// </summary>
    private bool _mergeMarkerShrinking;

    /// <summary>The merge marker (none before start-up).</summary>
    public SceneObject? MergeMarker => _canMergeFX;

    private void CreateMergeMarker()
    {
        if (_canMergeFX) return;
        var root = new SceneObject("CanMergeFX");
        var ring = UnitPalette.Unlit(_markerRing);
        var bright = UnitPalette.Unlit(_markerBright);
        Shapes.Part(PrimitiveType.Cylinder, root.transform, "Ring", new Vector3(0f, 0.02f, 0f), new Vector3(0.95f, 0.01f, 0.95f), ring, false);
        // The signs run (-1,-1), (1,-1), (-1,1), (1,1) for i = 0 to 3, one corner each. The second
        // bar swaps the first one's x and z values, so the pair forms an L.
        for (var i = 0; i < 4; i++)
        {
            var sx = i % 2 == 0 ? -1f : 1f;
            var sz = i < 2 ? -1f : 1f;
            Shapes.Part(PrimitiveType.Cube, root.transform, "BracketX", new Vector3(sx * 0.36f, 0.04f, sz * 0.46f), new Vector3(0.26f, 0.05f, 0.08f), bright, false);
            Shapes.Part(PrimitiveType.Cube, root.transform, "BracketZ", new Vector3(sx * 0.46f, 0.04f, sz * 0.36f), new Vector3(0.08f, 0.05f, 0.26f), bright, false);
        }

        Shapes.Part(PrimitiveType.Cube, root.transform, "ArrowStem", new Vector3(0f, 1.55f, 0f), new Vector3(0.14f, 0.3f, 0.14f), bright, false);
        Shapes.Part(PrimitiveType.Cone, root.transform, "ArrowHead", new Vector3(0f, 1.85f, 0f), new Vector3(0.38f, 0.3f, 0.38f), bright, false);
        root.SetActive(false);
        _canMergeFX = root;
    }

    // A new partner: the marker pops in from 1.5 times its size.
    private void PopMergeMarker()
    {
        if (!_canMergeFX) return;
        var marker = _canMergeFX!;
        if (_mergeMarkerTween.IsActive) _mergeMarkerTween.Kill();
        // A pop may interrupt a shrink; with the flag left set, HideMergeMarker would ignore this
        // new partner's marker.
        _mergeMarkerShrinking = false;
        marker.SetActive(true);
        marker.transform.localScale = new Vector3(MergeMarkerPopScale);
        _mergeMarkerTween = Tweens.Scale(marker.transform, Vector3.One, MergeMarkerPopDuration).SetLink(marker);
    }

    private void PlaceMergeMarker(Slot slot)
    {
        if (!_canMergeFX) return;
        var position = slot.transform.position;
        // Written only when the position differs, so repeated calls for the same slot leave the
        // transform alone.
        if (_canMergeFX!.transform.position != position) _canMergeFX.transform.position = position;
    }

    private void HideMergeMarker()
    {
        // During a shrink the marker is left alone, as the tween's completion hides it.
        if (!_canMergeFX || !_canMergeFX!.activeSelf || _mergeMarkerShrinking) return;
        if (_mergeMarkerTween.IsActive) _mergeMarkerTween.Kill();
        _canMergeFX.SetActive(false);
    }

    // The merge happened: the marker shrinks with a back-in ease and hides at the end.
    private void ShrinkMergeMarker()
    {
        if (!_canMergeFX) return;
        var marker = _canMergeFX!;
        if (_mergeMarkerTween.IsActive) _mergeMarkerTween.Kill();
        // Checked before the flag is set: a hidden marker starts no shrink that could clear it
        // again.
        if (!marker.activeSelf) return;
        _mergeMarkerShrinking = true;
        // Starts from the current scale, even in mid-pop; the back-in ease swells the marker
        // slightly before it shrinks.
        _mergeMarkerTween = Tweens.Scale(marker.transform, new Vector3(MergeMarkerShrinkScale), MergeMarkerShrinkDuration)
            .SetEase(Ease.InBack, MergeMarkerShrinkOvershoot)
            .SetLink(marker)
            .OnComplete(() =>
            {
                _mergeMarkerShrinking = false;
                marker.SetActive(false);
                marker.transform.localScale = Vector3.One;
            });
    }
}
