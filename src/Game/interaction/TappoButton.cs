using System.Collections;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Interaction;

/// <summary>
/// A sprite button that watches the pointer itself: on a press it scales up, shows its down
/// sprite and sends <see cref="ActionDown"/> to <see cref="targetObject"/>; released while still
/// over it, it scales back and sends <see cref="ActionUp"/> (with <see cref="itemNumber"/> unless
/// that is 0). Sliding off and back on only changes the look. Scaling runs on real time.
/// </summary>
public class TappoButton : Component
{
    const float RayReach = 100000000f;
    // Colliders this much nearer than the button's own face count as covering it.
    const float CoverMargin = 0.01f;
    const float ColliderDepth = 0.2f;
    const float TimeSlack = 1e-5f;

    public Camera? viewCamera;
    // Sprites shown while held, on sliding off, and just after a click; empty keeps the sprite as it is.
    public string buttonDownSprite = "";
    public string buttonUpSprite = "";
    public string buttonPressedSprite = "";
    public int itemNumber;
    public int buttonDownSpriteId = -1;
    public int buttonUpSpriteId = -1;
    public int buttonPressedSpriteId = -1;
    public AudioClip? buttonDownSound;
    public AudioClip? buttonUpSound;
    public AudioClip? buttonPressedSound;
    public GameObject? targetObject;
    public string ActionDown = "";
    public string ActionUp = "";
    public SpriteRenderer? sprite;
    public bool buttonDown;
    public float targetScale = 1.1f;
    public float scaleTime = 0.05f;
    public float pressedWaitTime = 0.3f;

    /// <summary>A completed click.</summary>
    public event Action<TappoButton>? ButtonPressedEvent;
    /// <summary>Every frame while held on the button.</summary>
    public event Action<TappoButton>? ButtonAutoFireEvent;
    /// <summary>Press, and sliding back on.</summary>
    public event Action<TappoButton>? ButtonDownEvent;
    /// <summary>Sliding off, and a completed click.</summary>
    public event Action<TappoButton>? ButtonUpEvent;

    BoxCollider? _collider;
    AudioSource? _audio;
    SpriteIds? _ids;
    Vector3 _restScale;

    /// <summary>The collider presses are tested against (found or added at start).</summary>
    public BoxCollider? Collider => _collider;

    protected override void OnEnable() => buttonDown = false;

    protected override void OnDisable()
    {
        // Hidden mid-press: the press routine is gone, so put the look back for the next showing.
        // A disabled component keeps its routine and finishes the press with its own look.
        if (!buttonDown || GameObject.ActiveInHierarchy) return;
        Transform.LocalScale = _restScale;
        ShowSprite(buttonUpSpriteId);
    }

    protected override void Start()
    {
        // One camera draws the scene, so the lookup always ends at it.
        viewCamera ??= World.Camera;
        sprite ??= GetComponent<SpriteRenderer>();
        _collider = GetComponent<BoxCollider>();
        if (_collider == null)
        {
            _collider = GameObject.AddComponent<BoxCollider>();
            var size = sprite?.Size ?? Vector2.One;
            var centre = sprite != null ? (sprite.LocalMin + sprite.LocalMax) * 0.5f : Vector2.Zero;
            _collider.Size = new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), ColliderDepth);
            _collider.Center = new Vector3(centre, 0f);
        }
        if ((buttonDownSound ?? buttonUpSound ?? buttonPressedSound) != null)
        {
            _audio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        }
        _ids = SpriteIds.Of(World.Presentation.Atlas);
        buttonDownSpriteId = _ids.IdOf(buttonDownSprite);
        buttonUpSpriteId = _ids.IdOf(buttonUpSprite);
        buttonPressedSpriteId = _ids.IdOf(buttonPressedSprite);
    }

    protected override void Update()
    {
        if (buttonDown || _collider == null) return;
        var input = World.Input;
        if (input.TouchSupported)
        {
            foreach (var touch in input.Touches)
            {
                if (touch.Phase != TouchPhase.Began || !PressLandsHere(touch.Position)) continue;
                StartRoutine(HandlePress(touch.FingerId));
                return;
            }
        }
        if (input.MouseDown && PressLandsHere(input.MousePosition))
            StartRoutine(HandlePress(-1));
    }

    /// <summary>The ray through the point meets this button first (nothing else nearer by more than the margin).</summary>
    bool PressLandsHere(Vector2 screen)
    {
        var ray = viewCamera!.ScreenPointToRay(screen);
        if (!HitsOwnCollider(ray, RayReach, out float distance)) return false;
        return !World.Physics.Raycast(ray, distance - CoverMargin, out _);
    }

    bool HitsOwnCollider(Ray ray, float reach, out float distance)
    {
        distance = 0f;
        if (_collider == null || !_collider.IsActive || !_collider.Raycast(ray, out var hit, reach)) return false;
        distance = hit.Distance;
        return true;
    }

    IEnumerator HandlePress(int fingerId)
    {
        buttonDown = true;
        _restScale = Transform.LocalScale;
        bool over = true;
        if (targetScale != 1f) yield return ScaleBetween(_restScale, _restScale * targetScale);
        PlayOnce(buttonDownSound);
        ShowSprite(buttonDownSpriteId);
        Send(ActionDown, null);
        ButtonDownEvent?.Invoke(this);

        while (true)
        {
            yield return Wait.NextFrame;
            if (!FindPointer(fingerId, out var position)) break;
            bool hit = HitsOwnCollider(viewCamera!.ScreenPointToRay(position), float.PositiveInfinity, out _);
            if (!hit && over)
            {
                if (targetScale != 1f) yield return ScaleBetween(_restScale * targetScale, _restScale);
                PlayOnce(buttonUpSound);
                ShowSprite(buttonUpSpriteId);
                ButtonUpEvent?.Invoke(this);
                over = false;
            }
            else if (hit && !over)
            {
                if (targetScale != 1f) yield return ScaleBetween(_restScale, _restScale * targetScale);
                PlayOnce(buttonDownSound);
                ShowSprite(buttonDownSpriteId);
                ButtonDownEvent?.Invoke(this);
                over = true;
            }
            if (over) ButtonAutoFireEvent?.Invoke(this);
        }

        if (!over)
        {
            buttonDown = false;
            yield break;
        }
        if (targetScale != 1f) yield return ScaleBetween(_restScale * targetScale, _restScale);
        PlayOnce(buttonPressedSound);
        ShowSprite(buttonPressedSpriteId);
        Send(ActionUp, itemNumber != 0 ? itemNumber : null);
        ButtonUpEvent?.Invoke(this);
        ButtonPressedEvent?.Invoke(this);

        // A handler may have hidden this button: then the press ends here and now.
        if (GameObject.ActiveInHierarchy) yield return Wait.RealSeconds(pressedWaitTime);
        ShowSprite(buttonUpSpriteId);
        buttonDown = false;
    }

    /// <summary>Linear in real time, one step a frame, landing exactly on <paramref name="to"/>.</summary>
    IEnumerator ScaleBetween(Vector3 from, Vector3 to)
    {
        float t = 0f;
        while (t + TimeSlack < scaleTime)
        {
            Transform.LocalScale = Vector3.Lerp(from, to, t / scaleTime);
            yield return Wait.NextFrame;
            t += World.Time.UnscaledDelta;
        }
        Transform.LocalScale = to;
    }

    bool FindPointer(int fingerId, out Vector2 position)
    {
        var input = World.Input;
        position = default;
        if (fingerId == -1)
        {
            if (!input.MouseHeld) return false;
            position = input.MousePosition;
            return true;
        }
        foreach (var touch in input.Touches)
        {
            if (touch.FingerId != fingerId) continue;
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled) return false;
            position = touch.Position;
            return true;
        }
        return false;
    }

    void Send(string message, int? argument)
    {
        if (targetObject == null || string.IsNullOrEmpty(message)) return;
        World.GameTrace()?.ButtonMessage(GameObject, targetObject, message, argument);
        if (argument is { } n) targetObject.SendMessage(message, n);
        else targetObject.SendMessage(message);
    }

    void PlayOnce(AudioClip? clip)
    {
        if (clip == null || _audio == null || !_audio.Enabled || !GameObject.ActiveInHierarchy) return;
        _audio.Clip = clip;
        _audio.Play();
    }

    void ShowSprite(int id)
    {
        if (id == -1 || sprite == null || _ids?.NameOf(id) is not { } name) return;
        sprite.Sprite = name;
    }
}
