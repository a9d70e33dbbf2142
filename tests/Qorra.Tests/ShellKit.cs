using System.Numerics;
using Qorra.Engine;

namespace Qorra.Tests;

/// <summary>Builders for shell fixtures: canvases, screens, popups, managers configured before they are created.</summary>
internal static class ShellKit
{
    /// <summary>1/16 s: exact in binary, so counted seconds land on whole frames.</summary>
    public const float Tick = 1f / 16f;

    public static Canvas MakeCanvas(float scale = 1f)
    {
        var obj = new SceneObject("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        canvas.ScaleFactor = scale;
        return canvas;
    }

    public static UiRect Stretch(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<UiRect>();
        r.StretchToParent();
        return r;
    }

    public static UiRect Box(SceneObject parent, string name, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    /// <summary>Adds a component to an inactive object, configures it, then activates the object (its creation step runs then).</summary>
    public static T Configured<T>(string name, Action<T> configure, SceneObject? parent = null) where T : Component, new()
    {
        var obj = new SceneObject(name, parent);
        obj.SetActive(false);
        var c = obj.AddComponent<T>();
        configure(c);
        obj.SetActive(true);
        return c;
    }

    public static void StepSeconds(HeadlessHost host, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Tick);
        for (int i = 0; i < frames; i++) host.Step(Tick);
    }
}

/// <summary>A screen that records what the manager asks of it.</summary>
internal sealed class RecordingScreen : Screen, IFillAnimationScreen
{
    public readonly List<string> calls = [];
    public int fillStops;

    public override void Initialize() => calls.Add("Initialize");
    public override void OnShowing() => calls.Add("OnShowing");
    public override void OnHiding() => calls.Add("OnHiding");
    public void StopFillAnimationRoutines() => fillStops++;
}

/// <summary>A popup that records its input and hides.</summary>
internal sealed class RecordingPopup : Popup
{
    public readonly List<string> calls = [];
    public object[]? lastIn;

    protected override void OnShowing(object[]? inData)
    {
        lastIn = inData;
        calls.Add("OnShowing");
    }

    protected override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        calls.Add("OnHiding:" + cancelled);
    }
}

/// <summary>An ads object whose readiness tests set, counting interstitial requests.</summary>
internal sealed class FakeAds : IAdsMediation
{
    public bool interstitialReady;
    public bool rewardedReady = false;
    public int interstitialsShown;
    public readonly List<Action<bool>> rewardCallbacks = [];

    public bool IsInterstitialReadyForAnyNetwork() => interstitialReady;
    public void ShowInterstial() => interstitialsShown++;
    public bool IsRewardedVideoReadyForAnyNetwork() => rewardedReady;
    public void ShowRewardedVideo(Action<bool> rewardCallback) => rewardCallbacks.Add(rewardCallback);
}
