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
        if (state != State.Hidden) return false;
        this.callback = callback;
        state = State.Showing;
        SceneObject.SetActive(true);
        switch (animType)
        {
            case AnimType.Fade:
            {
                var fade = UIAnimation.Alpha(CG, 0f, 1f, animDuration);
                fade.startOnFirstFrame = true;
                fade.OnAnimationFinished.Add(_ => state = State.Shown);
                fade.Play();
                break;
            }
            case AnimType.Zoom:
            {
                var fade = UIAnimation.Alpha(CG, 0f, 1f, animDuration);
                fade.style = UIAnimation.Style.EaseOut;
                fade.startOnFirstFrame = true;
                fade.Play();
                var container = animContainer ?? RectT;
                if (container != null)
                {
                    var sx = UIAnimation.ScaleX(container, 0f, 1f, animDuration);
                    sx.style = UIAnimation.Style.Custom;
                    sx.animationCurve = animCurve;
                    sx.startOnFirstFrame = true;
                    sx.Play();
                    var sy = UIAnimation.ScaleY(container, 0f, 1f, animDuration);
                    sy.style = UIAnimation.Style.Custom;
                    sy.animationCurve = animCurve;
                    sy.startOnFirstFrame = true;
                    sy.OnAnimationFinished.Add(_ => state = State.Shown);
                    sy.Play();
                }
                else
                {
                    fade.OnAnimationFinished.Add(_ => state = State.Shown);
                }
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
            UIAnimation.DestroyAllAnimations(SceneObject);
            if (animContainer != null) UIAnimation.DestroyAllAnimations(animContainer.SceneObject);
        }
        state = State.Hidding;
        callback?.Invoke(cancelled, outData);
        var fade = UIAnimation.Alpha(CG, 1f, 0f, animDuration);
        fade.style = UIAnimation.Style.EaseOut;
        fade.startOnFirstFrame = true;
        fade.OnAnimationFinished.Add(_ =>
        {
            state = State.Hidden;
            SceneObject.SetActive(false);
        });
        fade.Play();
        OnHiding(cancelled);
    }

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
