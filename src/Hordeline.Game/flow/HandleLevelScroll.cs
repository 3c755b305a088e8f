using System.Collections;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// Turns the horizontally scrolling level list into a two-page pager: a release snaps it to the end the last drag
/// step moved towards (or the nearer end after a slow drag), and the arrows page it.
/// </summary>
public sealed class HandleLevelScroll : Behaviour
{
    public ScrollView? sr;
    public Routine? smooth;
    public bool scrolling;
    public float oldPos;
    public GameObject? next;
    public GameObject? prev;
    public float lastPos;

    /// <summary>Kept until the next drag step, so a tap without dragging reuses it.</summary>
    public float deltaPos;

    protected override void Start()
    {
        sr = GetComponent<ScrollView>()
            ?? throw new InvalidOperationException($"level list '{name}' has no ScrollView for its pager");
        prev?.SetActive(false);
    }

    private float Position
    {
        get => List.horizontalNormalizedPosition;
        set => List.horizontalNormalizedPosition = value;
    }

    private ScrollView List => sr ?? GetComponent<ScrollView>()
        ?? throw new InvalidOperationException($"level list '{name}' has no ScrollView for its pager");

    public void Pressed()
    {
        StopAllCoroutines();
        prev?.SetActive(false);
        next?.SetActive(false);
        lastPos = Position;
    }

    public void Drag()
    {
        var now = Position;
        deltaPos = now - lastPos;
        lastPos = now;
    }

    public void Released()
    {
        if (deltaPos > 0.01f) smooth = StartCoroutine(Smooth(1f, true));
        else if (deltaPos < -0.01f) smooth = StartCoroutine(Smooth(0f, true));
        else smooth = StartCoroutine(Smooth(Position, false));
    }

    public void PressNext() => smooth = StartCoroutine(Smooth(1f, true));

    public void PressPrev() => smooth = StartCoroutine(Smooth(0f, true));

    public void Scrolling(Vector2 vec) { }

    /// <summary>Eases the list to one end, a quarter of the remaining way every 0.01 s.</summary>
    public IEnumerator Smooth(float val, bool button)
    {
        if (val < 0.5f)
        {
            prev?.SetActive(false);
            next?.SetActive(true);
            while (Position > 0.005f)
            {
                yield return new WaitForSeconds(0.01f);
                Position = Scalar.Lerp(Position, 0f, 0.25f);
            }
        }
        else
        {
            prev?.SetActive(true);
            next?.SetActive(false);
            while (Position < 0.995f)
            {
                yield return new WaitForSeconds(0.01f);
                Position = Scalar.Lerp(Position, 1f, 0.25f);
            }
        }
    }
}
