using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.RollCutting;

/// <summary>
/// On the knife: each cuttable line it touches is cut once, which opens the next line, frees a
/// slice that hops and tilts in place, and brings the Next button in.
/// </summary>
public sealed class Sushi_Knife_Cutting : Component
{
    public const string KnifeName = "knife_coll";
    public const string CutTag = "cut";
    public const int Slices = 9;

    /// <summary>The cut lines in cutting order; only the first is cuttable at the start.</summary>
    public List<GameObject?> Piece_Boxcollider = new();
    /// <summary>The slices in cutting order; cut k shows entry k - 1.</summary>
    public List<GameObject?> Pos_Piece = new();
    public GameObject? hand;
    public GameObject? Next_Btn;
    public AudioSource? knife_s;
    /// <summary>Keeps the celebration over the line just cut.</summary>
    public BurstsAtAction? bursts;
    public int count;

    protected override void Start() => count = 0;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Cut(other));

    IEnumerator Cut(Collider other)
    {
        if (Name != KnifeName || !other.CompareTag(CutTag))
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }

        hand?.SetActive(false);
        if (other.GetComponent<BoxCollider>() is { } line) line.Enabled = false;
        if (other.GetComponent<SpriteMask>() is { } mask) mask.Enabled = true;
        // One chop per cut, heard every time.
        knife_s?.Play();

        count++;
        int k = count;
        if (k <= Slices)
        {
            bursts?.Over(other.Transform);
            var sound = SoundManager_Own.Instance;
            sound?.Part_s();
            sound?.superb_part();
            sound?.Celebration_s();

            // The last line opens nothing: there is no line after it.
            if (Entry(Piece_Boxcollider, k)?.GetComponent<BoxCollider>() is { } next) next.Enabled = true;

            if (Entry(Pos_Piece, k - 1) is { } slice)
            {
                if (slice.GetComponent<SpriteRenderer>() is { } picture) picture.Enabled = true;
                // A hop in place, wherever the slices' parent stands.
                slice.Transform.DoJump(slice.Transform.Position, 1f, 1, 1f);
                KeyTween.RotateTo(slice, TweenArgs.Of("z", 7f, "time", 0.5f, "islocal", true));
            }

            Next_Btn?.Transform.DoMoveX(0f, 1f).SetEase(EaseType.InOutBounce);
        }
        yield return Wait.Seconds(0.1f);
    }

    static GameObject? Entry(List<GameObject?> list, int index) =>
        index >= 0 && index < list.Count ? list[index] : null;
}
