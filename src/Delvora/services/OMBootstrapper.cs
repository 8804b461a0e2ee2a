/*
 * Assembles the publisher services as one object tree and places a copy of it in the scene.
 * ExecuteOMManager first makes sure that a WAV loader and an audio system exist, then has
 * BuildTemplate create the root and hang one child per service under it through Child. SDK
 * adapters come from the application's service registry and are handed over in object
 * initialisers, so each component holds them before it wakes. The order of the children matters,
 * because services register in the root's slots and read stored values as they wake.
 */
using Delvora.Engine.Audio;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Screens;
using Delvora.Setup;

namespace Delvora.Services;

/// <summary>Creates the services root before the main scene: the "OMManager" template (the root, its
/// configuration record and one object per service) is built, copied once into the scene and woken, root first.</summary>
public static class OMBootstrapper
{
    public static void ExecuteOMManager(GameApp app)
    {
        var scene = app.Scene;
        app.Resources.Register(new WavLoader());
        // An audio system already in the scene is kept rather than doubled.
        if (scene.GetSystem<AudioSystem>() is null)
        {
            scene.AddSystem(new AudioSystem(app.Options.Services.Get<IAudioBackend>(), app.Options.Log));
        }

        scene.Instantiate(BuildTemplate(app));
    }

    /// <summary>The configuration record, or a fresh one (every service off) when it is missing or malformed.</summary>
    public static OMConfig LoadConfig()
    {
        var config = OMConfig.Create();
        if (config is null)
        {
            OMConfig.LogWarning(" configuration record \"" + OMConfig.RESOURCE_PATH +
                                "\" is missing or malformed: sound, haptics and ads are off");
            return new OMConfig();
        }

        return config;
    }

    private static GameObject BuildTemplate(GameApp app)
    {
        var services = app.Options.Services;
        var root = new GameObject("OMManager");
        // Added before any service because its Awake publishes the root that the others register
        // with. The configuration is set here so that Awake, which only fills a null one, keeps
        // it.
        root.AddComponent(new OMManager { omConfig = LoadConfig(), analyticsSdk = services.Get<IAnalyticsSdk>() });

        // Stored values first: the other services read them from their creation on.
        Child(root, "OMDataManager", new OMDataManager());

        var mmp = Child(root, "MmpManager", new MmpManager());
        var backend = Child(mmp.GameObject, "AttributionBackend", new SdkMmpManager { sdk = services.Get<IAttributionSdk>() });
        // Stays inactive until MmpManager.Init switches it on.
        backend.GameObject.SetActive(false);
        // Must be set before the tree wakes, since MmpManager reads this slot only in its Awake.
        mmp.attributionBackend = backend;

        Child(root, "ABTestingManager", new ABTestingManager());

        // The tables load before the language service picks its language and before any translated text wakes.
        var i18nObject = new GameObject("I18nManager");
        var tables = (I18nResourcesManager)i18nObject.AddComponent(new I18nResourcesManager { glyphs = services.Get<IGlyphCoverage>() });
        i18nObject.AddComponent(new I18nManager { i18NResourcesManager = tables });
        i18nObject.Transform.SetParent(root.Transform, false);

        Child(root, "RequestManager", new RequestManager
        {
            web = services.Get<IWebRequests>(),
            endpoint = services.Get<PublisherEndpoint>(),
        });
        Child(root, "AnalyticsManager", new AnalyticsManager
        {
            device = services.Get<DeviceDetails>(),
            archive = services.Get<ISessionArchive>(),
        });

        // Not parented to the root: SoundManager receives it through pfSoundElement as a template,
        // with its audio source already wired.
        var playerTemplate = new GameObject("AudioSourceEffects");
        var playerSource = (AudioSource)playerTemplate.AddComponent(new AudioSource());
        var player = (SoundElement)playerTemplate.AddComponent(new SoundElement { audioSource = playerSource });
        var sound = Child(root, "SoundManager", new SoundManager { pfSoundElement = player });
        _ = sound;

        Child(root, "VibrationManager", new VibrationManager { haptics = services.Get<IHaptics>() });

        // Kept in a local because the two backdrops become children of this component's own object
        // and are then stored in its fields.
        var ads = new AdsManager { sdk = services.Get<IAdMediation>() };
        var adsObject = Child(root, "AdsManager", ads).GameObject;
        ads.iInterstitial = Child(adsObject, "iInterstitial", new AdBackdrop { color = new(0f, 0f, 0f, 0.85f) });
        ads.iBanner = Child(adsObject, "iBanner", new AdBackdrop());

        Child(root, "PushNotificationManager", new PushNotificationManager { notifications = services.Get<ILocalNotifications>() });
        Child(root, "NoInternetManager", new NoInternetManager());

        var settings = Child(root, "SettingManager", new SettingManager());
        // The panel is built under the settings object while still in the template, so the copy
        // placed in the scene includes it.
        SettingsPanelBuilder.Build(settings.GameObject, settings, app.Options.Platform);
        return root;
    }

    /// <summary>
    /// Returns the component rather than its object, so callers can go on wiring its fields or
    /// reach the object through GameObject to nest further children.
    /// </summary>
    private static T Child<T>(GameObject parent, string name, T component) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent(component);
        go.Transform.SetParent(parent.Transform, false);
        return component;
    }
}
