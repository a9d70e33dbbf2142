using Qorra.Engine;

namespace Dunmoor;

/// <summary>
/// The bootstrap of the ads object: the first time a scene holding it becomes active it makes the ads object
/// from its template and keeps it across scenes. <see cref="CreateAdsOnce"/> is the one guard, shared with
/// any other bootstrap (the painter's scene loader), so the process never holds two ads objects.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The process has made its ads object.</summary>
    public static bool isInitialised;

    /// <summary>The ads object's template (the kit's default when none is set).</summary>
    public Template? adsTemplate;

    protected override void OnStart() => CreateAdsOnce(adsTemplate);

    /// <summary>
    /// The ads object of the process, made from <paramref name="template"/> (the default one when null) if there
    /// is none yet. Later calls answer the existing object whatever template they pass.
    /// </summary>
    public static AdsMediation? CreateAdsOnce(Template? template)
    {
        if (isInitialised && AdsMediation.instance is { IsDestroyed: false } existing) return existing;
        isInitialised = true;
        var obj = (template ?? DefaultTemplate).Instantiate();
        obj.KeepAcrossScenes();
        var ads = obj.GetComponent<AdsMediation>();
        if (ads == null) Log.Error($"[AdsManager] The template '{obj.Name}' has no AdsMediation");
        return ads;
    }

    /// <summary>The kit's default ads object: banner at the bottom, no timed interstitial.</summary>
    public static Template DefaultTemplate { get; } = AdsMediation.CreateTemplate();

    /// <summary>Forgets the ads object of this process (a host that resets the engine between tests).</summary>
    public static void Reset()
    {
        var ads = AdsMediation.instance;
        if (ads is { IsDestroyed: false }) SceneObject.DestroyImmediate(ads.SceneObject);
        AdsMediation.instance = null;
        isInitialised = false;
        AdsMediation.rewardCallBack.Clear();
        AdsMediation.interstitialCallBack.Clear();
        AdsMediation.FixedCountry = null;
    }
}
