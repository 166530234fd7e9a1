using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Tweening;

namespace Quillmarch.Game.Units;

/// <summary>The plus marks over a unit that levels up: they rise apart, fade and are removed.</summary>
public sealed class LevelUpPlusses : Behaviour
{
    public const float Rise = 0.14f;
    public const float Duration = 0.9f;

    /// <summary>Where each mark starts (from the unit) and how far it drifts sideways as it rises.</summary>
    public static readonly (Vector3 Start, float Drift, float Delay)[] Marks =
    [
        (new Vector3(-0.07f, 0.02f, 0), -0.03f, 0f),
        (new Vector3(0, 0.06f, 0), 0, 0.08f),
        (new Vector3(0.07f, 0.02f, 0), 0.03f, 0.16f),
    ];

    public TextRenderer?[] Plusses = [];

    protected override void Start()
    {
        for (int i = 0; i < Plusses.Length; i++)
        {
            if (Plusses[i] is not { } plus || !plus.IsAlive()) continue;
            var (start, drift, delay) = Marks[i % Marks.Length];
            plus.Transform.LocalPosition = start;
            plus.Transform.TweenLocalPosition(start + new Vector3(drift, Rise, 0), Duration).SetDelay(delay);
            plus.TweenFade(0, Duration * 0.6f).SetDelay(delay + Duration * 0.4f);
        }
        Destroy(GameObject, Duration + Marks.Max(static m => m.Delay));
    }

    /// <summary>The template the run manager creates at a unit that levels up.</summary>
    public static Prefab Template() => new("Level Up Plusses", root =>
    {
        var marks = Marks.Select((m, i) =>
        {
            var plus = UnitCardKit.Text(root.Transform, $"Plus {i + 1}", m.Start, 2 * UnitCardKit.LargeText, Color.FromHex("#FFD27A"));
            plus.Text = "+";
            plus.SortingLayerName = "Popup";
            return plus;
        }).ToArray();
        root.AddComponent<LevelUpPlusses>(p => p.Plusses = marks);
    });
}
