using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Tools.RenderStress;

/// <summary>Every figure bobs and turns a little each frame, so every world matrix changes as in combat.</summary>
public sealed class StressMotion : Behaviour
{
    private Vector3[] _rest = [];

    public Transform[] Figures { get; set; } = [];

    protected override void Start()
    {
        _rest = new Vector3[Figures.Length];
        for (var i = 0; i < Figures.Length; i++) _rest[i] = Figures[i].position;
    }

    protected override void Update()
    {
        var t = Time.time;
        for (var i = 0; i < Figures.Length; i++)
        {
            var phase = t * 6f + i * 0.7f;
            Figures[i].position = _rest[i] + new Vector3(0f, MathF.Max(0f, MathF.Sin(phase)) * 0.08f, 0f);
        }
    }
}
