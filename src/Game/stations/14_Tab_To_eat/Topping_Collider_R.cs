using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.TabToEat;

/// <summary>
/// A second tap component for food: counts the taps, plays the tap and eating sounds unless they
/// are still playing, places a bite from its own template where the pointer is, and at the
/// twentieth tap brings the Next and eat-again buttons in. Toppings that leave an eaten food are
/// taken away.
/// </summary>
public sealed class Topping_Collider_R : Component
{
    public const int TapsToEat = 20;
    public const string NextName = "Next_Btn_All_Items";
    public const string ReplayName = "Replay_Btn";
    public const string EatTag = "eat", ToppingTag = "topping";

    public AudioSource? tab_s;
    public AudioSource? eat_s;
    public List<BoxCollider> Tempcol = new();
    /// <summary>Parent whose box colliders go off at every tap; none, and the step is skipped.</summary>
    [Optional] public GameObject? TempParent;
    public Vector3 position;
    public GameObject? bite_template;
    public int count;

    /// <summary>Raised once, at the tap that eats the dish.</summary>
    public event Action? Eaten;
    /// <summary>Raised with each bite placed, before <see cref="Eaten"/> at the tap that eats the dish.</summary>
    public event Action<GameObject>? BitePlaced;

    protected override void Start() => count = 0;

    public override void OnPointerDown()
    {
        if (TempParent is { IsAlive: true } parent && parent.Transform.ChildCount > 0)
        {
            Tempcol.Clear();
            Collect(parent.Transform);
            foreach (var c in Tempcol) c.Enabled = false;
        }

        count++;
        if (tab_s != null && !tab_s.IsPlaying) tab_s.Play();
        if (eat_s != null && !eat_s.IsPlaying) eat_s.Play();

        var ray = World.Camera.ScreenPointToRay(World.Pointers.Position);
        position = new Vector3(ray.Origin.X, ray.Origin.Y, 0f);
        if (bite_template is { IsAlive: true })
        {
            var bite = World.Instantiate(bite_template);
            bite.Transform.SetParent(null);
            bite.Transform.Position = position;
            bite.Transform.LocalRotation = Transform.LocalRotation;
            BitePlaced?.Invoke(bite);
        }

        if (count == TapsToEat)
        {
            foreach (var name in new[] { NextName, ReplayName })
                if (World.Find(name) is { } o)
                    KeyTween.MoveTo(o, TweenArgs.Of("x", 0f, "y", 0f, "time", 1.1f, "islocal", true));
            Eaten?.Invoke();
        }
    }

    void Collect(Transform t)
    {
        Tempcol.AddRange(t.GameObject.GetComponents<BoxCollider>());
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveInHierarchy) Collect(child);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (CompareTag(EatTag) && other.CompareTag(ToppingTag)) World.Destroy(other.GameObject);
    }
}
