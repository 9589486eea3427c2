/*
 * Prepares page 2 the first time it is enabled. OnEnable moves the parent to z -1, hides the
 * labels and refreshes the scroll area, whose callback starts View; View shows the labels and, a
 * frame later, returns the parent to z 0.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Veko.UI;

/// <summary>Page 2's first showing: its text block is laid out out of sight, then shown with its labels.</summary>
public sealed class FriendsDetailView2 : Behaviour
{
    public ScrollVerticalVariable? scrollVerticalVariable;
    public GameObject? objParent;
    public GameObject? objScrollView;
    public GameObject? objName;
    public GameObject? objType;
    public GameObject? objRedList;
    public bool isInitialize;
    /// <summary>
    /// Set on the first enabling and not cleared again, so turning back to page 2 skips the
    /// preparation.
    /// </summary>
    private bool started;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        SetZ(-1);
        objName?.SetActive(false);
        objType?.SetActive(false);
        objRedList?.SetActive(false);
        objScrollView?.SetActive(true);
        // Without a scroll component there is no refresh to wait for, so View starts directly.
        if (scrollVerticalVariable is null) StartRoutine(View());
        else scrollVerticalVariable.ForceRefresh(() => StartRoutine(View()));
    }

    private IEnumerator View()
    {
        objName?.SetActive(true);
        objType?.SetActive(true);
        objRedList?.SetActive(true);
        yield return null;
        SetZ(0);
        isInitialize = true;
    }

    private void SetZ(float z)
    {
        if (objParent is null) return;
        Vector3 p = objParent.transform.localPosition;
        objParent.transform.localPosition = new Vector3(p.X, p.Y, z);
    }
}
