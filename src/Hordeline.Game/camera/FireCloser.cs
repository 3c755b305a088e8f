using System.Collections;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>Puts out a fire effect 4.5 s after it first runs; reactivating it later does not start the timer again.</summary>
public sealed class FireCloser : Behaviour
{
    protected override void Start() => StartCoroutine(Close());

    private IEnumerator Close()
    {
        yield return new WaitForSeconds(3.5f);
        yield return new WaitForSeconds(1f);
        gameObject.SetActive(false);
    }
}
