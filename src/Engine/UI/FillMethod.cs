namespace Korvessa.Engine;

/// <summary>How a filled image reveals its sprite as <see cref="Image.fillAmount"/> runs from 0 to 1.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A quarter turn about a corner (<see cref="Origin90"/>).</summary>
    Radial90,

    /// <summary>A half turn about the middle of an edge (<see cref="Origin180"/>).</summary>
    Radial180,

    /// <summary>A full turn about the centre, starting at an edge (<see cref="Origin360"/>).</summary>
    Radial360,
}

/// <summary>The side a horizontal fill grows from.</summary>
public enum OriginHorizontal { Left, Right }

/// <summary>The side a vertical fill grows from.</summary>
public enum OriginVertical { Bottom, Top }

/// <summary>The corner a quarter-turn fill turns about.</summary>
public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }

/// <summary>The edge whose middle a half-turn fill turns about.</summary>
public enum Origin180 { Bottom, Left, Top, Right }

/// <summary>The edge a full-turn fill starts from.</summary>
public enum Origin360 { Bottom, Right, Top, Left }
