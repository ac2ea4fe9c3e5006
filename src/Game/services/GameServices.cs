using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// The outside services one running game talks to: the analytics reporter and the ad network.
/// Each engine runtime has its own set, so two games (or two tests) never share one. A host or a
/// test that wants other services sets them before the game starts; otherwise the reporter is
/// made on first use for the runtime's platform, and the network is the offline one.
/// </summary>
public sealed class GameServices
{
    private readonly EngineRuntime _runtime;
    private readonly object syncRoot = new();
    private IAnalyticsReporter? _reporter;
    private IAdNetworkSdk? _adNetwork;

    private GameServices(EngineRuntime runtime) => _runtime = runtime;

    public static GameServices Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(static rt => new GameServices(rt));

    /// <summary>The services of the current runtime.</summary>
    public static GameServices Current => Of(EngineRuntime.Require());

    /// <summary>
    /// The analytics reporter, made on first use: on Android the one that writes each report as a
    /// JSON line into the data directory, elsewhere one that does nothing.
    /// </summary>
    public IAnalyticsReporter AnalyticsReporter
    {
        get
        {
            lock (syncRoot)
            {
                return _reporter ??= _runtime.App.Platform == RuntimePlatform.Android
                    ? new FileAnalyticsReporter(_runtime.App.PersistentDataPath, _runtime.WallClock)
                    : new NullAnalyticsReporter();
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (syncRoot) _reporter = value;
        }
    }

    /// <summary>The ad network the game's ad provider is made over; the offline one unless a host chose another.</summary>
    public IAdNetworkSdk AdNetwork
    {
        get => _adNetwork ??= new OfflineAdNetwork();
        set => _adNetwork = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Each start-up step of the game manager, by name, as it is done ("Config", "Loading",
    /// "IsInited"…): for a start-up trace, or a test that checks the order.
    /// </summary>
    public event Action<string>? StartupStep;

    internal void ReportStartupStep(string step) => StartupStep?.Invoke(step);

    /// <summary>Set once an analytics object has been set up on this runtime: a second one goes away.</summary>
    internal bool AnalyticsSetUp { get; set; }
}
