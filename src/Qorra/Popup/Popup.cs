using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Base of every dialog: hidden, showing (animation running), shown, hiding (fade-out running). The closed
/// callback is called once per showing, at the start of the hide.
/// </summary>
public abstract class Popup : UiElement
{
    public enum AnimType
    {
        Fade = 0,
        Zoom = 1,
    }

    public enum State
    {
        Shown = 0,
        Hidden = 1,
        Showing = 2,
        Hidding = 3,
    }

    public bool canAndroidBackClosePopup = true;
    public float animDuration = 0.3f;
    public AnimType animType = AnimType.Zoom;
    public AnimationCurve? animCurve = AnimationCurve.FromEase(Ease.OutBack);
    public UiRect? animContainer;

    /// <summary>The popup's ✕, put away while another popup covers this one: only the top popup shows one.</summary>
    public SceneObject? closeButton;
    public bool isInitialized;

    private State state = State.Hidden;
    private PopupClosed? callback;

    public bool CanAndroidBackClosePopup => canAndroidBackClosePopup;

    public State CurrentState => state;

    public virtual void Initialize()
    {
        SceneObject.SetActive(false);
        CG.Alpha = 0f;
        state = State.Hidden;
    }

    public bool Show() => Show(null, null);

    public bool Show(object[]? inData, PopupClosed? callback)
    {
        // A refused call returns before the callback is stored, so the showing in progress keeps
        // its own callback.
        if (state != State.Hidden) return false;
        this.callback = callback;
        state = State.Showing;
        SceneObject.SetActive(true);
        switch (animType)
        {
            case AnimType.Fade:
            {
                UIAnimation.Fade(CG, 0f, 1f, animDuration, _ => state = State.Shown, UIAnimation.Style.Linear);
                break;
            }
            case AnimType.Zoom:
            {
                // Without a container the zoom scales the popup's own rect; with no rect either,
                // only the fade is left and its end must set Shown.
                var container = animContainer ?? RectT;
                if (container == null)
                {
                    UIAnimation.Fade(CG, 0f, 1f, animDuration, _ => state = State.Shown);
                    break;
                }
                UIAnimation.Fade(CG, 0f, 1f, animDuration);
                Zoom(UIAnimation.ScaleX(container, 0f, 1f, animDuration));
                // The fade and both scales share animDuration; only the vertical scale's end sets
                // Shown.
                Zoom(UIAnimation.ScaleY(container, 0f, 1f, animDuration)).OnAnimationFinished.Add(_ => state = State.Shown);
                break;
            }
        }
        OnShowing(inData);
        return true;
    }

    public void Hide(bool cancelled) => Hide(cancelled, null);

    public void Hide(bool cancelled, object[]? outData)
    {
        if (state is State.Hidden or State.Hidding) return;
        if (state == State.Showing)
        {
            // An opening animation left running would set Shown in the middle of the hide. A zoom
            // without animContainer runs on this object's own rect, so this call covers it and the
            // next one is needed only for a separate container.
            UIAnimation.DestroyAllAnimations(SceneObject);
            if (animContainer != null) UIAnimation.DestroyAllAnimations(animContainer.SceneObject);
        }
        // Set before the callback runs: a Hide made from inside the callback then returns at once,
        // so it is not told twice, and a Show of this popup is refused.
        state = State.Hidding;
        callback?.Invoke(cancelled, outData);
        UIAnimation.Fade(CG, 1f, 0f, animDuration, _ =>
        {
            state = State.Hidden;
            SceneObject.SetActive(false);
        });
        OnHiding(cancelled);
    }

    /// <summary>A scale of the zoom-in: along the popup's curve, from 0 this frame.</summary>
    private UIAnimation Zoom(UIAnimation scale)
    {
        scale.style = UIAnimation.Style.Custom;
        scale.animationCurve = animCurve;
        scale.startOnFirstFrame = true;
        scale.Play();
        return scale;
    }

    internal void SetCovered(bool covered) => closeButton?.SetActive(!covered);

    /// <summary>Closes the popup with a fixed action string (wired to buttons).</summary>
    public void HideWithAction(string action) => Hide(false, [action]);

    protected virtual void OnShowing(object[]? inData)
    {
    }

    /// <summary>Overrides call the base first: it takes the popup off the manager's open list.</summary>
    protected virtual void OnHiding(bool cancelled)
    {
        if (PopupManager.Exists) PopupManager.Instance!.OnPopupHiding(this);
    }
}
