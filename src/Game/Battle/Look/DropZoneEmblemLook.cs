/*
 * Draws a flat emblem on a drop zone's logo from thin boxes and discs, chosen by the zone's
 * currency source. The pieces hang under one pivot that lifts and scales them together, so each
 * case works in the same unscaled plane, x to the side and z as up. A type without a case of its
 * own gets the mane. The pivot is returned, so the caller can handle the emblem as one object.
 */
using System.Numerics;
using Korvessa.Engine;
using static Korvessa.Game.Shapes;

namespace Korvessa.Game;

/// <summary>
/// The emblem of each drop-zone source type, laid flat on the logo plate from a few primitives, so a zone's
/// faction reads from above: a wolf's head, a falcon's wings, a coiled cobra, a scorpion, a shark's fin, a lion's mane.
/// </summary>
public static class DropZoneEmblemLook
{
    /// <summary>
    /// Measured in the logo's own space; Size scales the pieces but not this height.
    /// </summary>
    private const float Lift = 0.045f;
    private const float Size = 0.66f;

    /// <summary>The emblem just over the logo's plate.</summary>
    public static SceneObject Build(Transform logo, UpgradableCurrencySource.CurrencySourceType type, Color colour)
    {
        var emblem = Pivot(logo, "Emblem_" + type, new Vector3(0f, Lift, 0f));
        emblem.transform.localScale = new Vector3(Size);
        var t = emblem.transform;
        switch (type)
        {
            case UpgradableCurrencySource.CurrencySourceType.Wolf:
                // A square turned by 45 degrees stands on its corner, about 0.59 from tip to tip.
                Flat(t, "Head", 0f, -0.05f, 0.42f, 0.42f, 45f, colour);
                Flat(t, "EarL", -0.17f, 0.22f, 0.14f, 0.22f, 20f, colour);
                Flat(t, "EarR", 0.17f, 0.22f, 0.14f, 0.22f, -20f, colour);
                Flat(t, "Snout", 0f, -0.28f, 0.12f, 0.14f, 0f, colour);
                break;
            case UpgradableCurrencySource.CurrencySourceType.Falcon:
                // Positive yaw turns +z towards +x and so lowers the +x end. With -25 on the left
                // and 25 on the right, the wings meet high near the middle and their tips sweep
                // back.
                Flat(t, "WingL", -0.2f, 0.06f, 0.42f, 0.12f, -25f, colour);
                Flat(t, "WingR", 0.2f, 0.06f, 0.42f, 0.12f, 25f, colour);
                Flat(t, "Body", 0f, -0.04f, 0.1f, 0.36f, 0f, colour);
                Flat(t, "Tail", 0f, -0.26f, 0.18f, 0.1f, 0f, colour);
                break;
            case UpgradableCurrencySource.CurrencySourceType.Cobra:
                for (var i = 0; i < 5; i++)
                {
                    // Steps are in radians, so five discs cover 5 radians, most of a turn, while
                    // radius and diameter shrink. Disc 0 sits at (0.16, -0.05) with diameter 0.16;
                    // disc 4 has radius 0.083 and diameter 0.112.
                    var a = i * 1.25f;
                    Disc(t, "Coil", 0.16f * MathF.Cos(a) * (1f - i * 0.12f), 0.16f * MathF.Sin(a) * (1f - i * 0.12f) - 0.05f, 0.16f - i * 0.012f, colour);
                }

                Disc(t, "Hood", 0f, 0.26f, 0.2f, colour);
                break;
            case UpgradableCurrencySource.CurrencySourceType.Scorpion:
                Disc(t, "Body", 0f, -0.02f, 0.22f, colour);
                Flat(t, "ClawL", -0.2f, 0.22f, 0.1f, 0.24f, 30f, colour);
                Flat(t, "ClawR", 0.2f, 0.22f, 0.1f, 0.24f, -30f, colour);
                Flat(t, "Tail", 0f, -0.24f, 0.08f, 0.24f, 0f, colour);
                Disc(t, "Sting", 0f, -0.38f, 0.1f, colour);
                break;
            case UpgradableCurrencySource.CurrencySourceType.Shark:
                Flat(t, "Fin", -0.04f, 0f, 0.34f, 0.34f, 45f, colour);
                // The bar crosses the fin's lower corner, which reaches z = -0.24, leaving the
                // part above to read as a triangle.
                Flat(t, "Water", 0f, -0.2f, 0.56f, 0.07f, 0f, colour);
                break;
            default:
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4f;
                    // Yaw advances with the angle around the ring, so each square points a corner
                    // at the centre. That corner reaches in to about 0.115, under the face's
                    // radius of 0.13, so no gap shows.
                    Flat(t, "Mane", 0.2f * MathF.Cos(a), 0.2f * MathF.Sin(a), 0.12f, 0.12f, 45f + i * 45f, colour);
                }

                Disc(t, "Face", 0f, 0f, 0.26f, colour);
                break;
        }

        return emblem;
    }

    // A flat piece in the plate's plane; "up" on the emblem is towards the board's far end.
    private static void Flat(Transform parent, string name, float x, float z, float w, float d, float yaw, Color colour)
    {
        // The depth d runs along z before the yaw is applied, and the piece turns about its own
        // centre.
        var part = Box(parent, name, new Vector3(x, 0f, z), new Vector3(w, 0.02f, d), colour);
        part.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
    }

    private static void Disc(Transform parent, string name, float x, float z, float diameter, Color colour) =>
        Tube(parent, name, new Vector3(x, 0f, z), new Vector3(diameter, 0.01f, diameter), colour);
}
