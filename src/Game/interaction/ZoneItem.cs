using System.Collections;
using MakiKitchen.Engine;

namespace MakiKitchen.Game.Interaction;

/// <summary>
/// An item the player drags into a zone (the pot, the bowl) to do its part. When its collider
/// meets the zone named <see cref="Zone"/> and <see cref="Takes"/> agrees, the item's own
/// <see cref="Taken"/> runs; it usually calls <see cref="Enter"/> (hint off, item spent, animation
/// on) at the moment its sounds ask for, then plays its part.
/// </summary>
public abstract class ZoneItem : Component
{
    /// <summary>Name of the zone's trigger collider, the only place the item is taken.</summary>
    public string Zone = "";

    /// <summary>The hint hand pointing the way; off while the item plays its part.</summary>
    public GameObject? Hint;

    /// <summary>What the item shows once taken (the pouring, the whisking); shown by <see cref="Enter"/>.</summary>
    public GameObject? Animation;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Name == Zone && Takes(other)) StartRoutine(Taken());
    }

    /// <summary>Beside the zone's name, whether this is the item the zone wants.</summary>
    protected virtual bool Takes(Collider zone) => true;

    /// <summary>The item's part, from the frame it is taken.</summary>
    protected abstract IEnumerator Taken();

    /// <summary>Hint off, the item spent, its animation on.</summary>
    protected void Enter()
    {
        Hint?.SetActive(false);
        ItemTweens.Spend(GameObject);
        Animation?.SetActive(true);
    }

    /// <summary>An item taken is spent (<see cref="ItemTweens.Spend"/>).</summary>
    public static void Spend(GameObject item) => ItemTweens.Spend(item);
}
