using System.Globalization;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>Level kinds the publisher knows; the game only plays regular levels.</summary>
public enum ETqLevelType
{
    Regular = 0,
}

public enum TqNotificationKind
{
    LevelStarted,
    LevelCompleted,
    LevelFailed,
}

/// <summary>One notification as the publisher received it.</summary>
public readonly record struct TqNotification(TqNotificationKind Kind, ETqLevelType LevelType, long Level, bool HadCallback, string CustomText);

/// <summary>How the stand-in behaves from launch: tests pick the other two.</summary>
public enum TqStartMode
{
    /// <summary>Not ready at launch; ready one frame after <see cref="TorvaneQuill.Api.Initialize"/>.</summary>
    Normal,
    /// <summary>Ready from launch, as if a loader scene had already started it.</summary>
    AlreadyReady,
    /// <summary>Never becomes ready, as when the publisher's service cannot be reached.</summary>
    NeverReady,
}

/// <summary>
/// Our offline stand-in for the publisher SDK: one object for the whole process, no network. It keeps every
/// notification it is sent and writes each to the log with the game's notification line.
/// </summary>
public static class TorvaneQuill
{
    public static class Api
    {
        private static readonly List<Action> ReadyListeners = new();
        private static readonly List<TqNotification> Sent = new();
        private static TqStartMode _mode;
        private static bool _ready;
        private static bool _pending;
        private static int _initFrame;
        private static EngineRuntime? _initRuntime;

        public static bool IsReady => _ready;

        /// <summary>How often <see cref="Initialize"/> was called since launch.</summary>
        public static int InitializeCount { get; private set; }

        public static IReadOnlyList<TqNotification> Notifications => Sent;

        /// <summary>Back to the launch state: no listeners, nothing sent, readiness as <paramref name="mode"/> says.</summary>
        public static void Reset(TqStartMode mode = TqStartMode.Normal)
        {
            _mode = mode;
            _ready = mode == TqStartMode.AlreadyReady;
            _pending = false;
            _initRuntime = null;
            InitializeCount = 0;
            ReadyListeners.Clear();
            Sent.Clear();
        }

        /// <summary>Called once the SDK is ready; a listener added when it already is runs at once.</summary>
        public static void AddReadyListener(Action listener)
        {
            if (_ready) { listener(); return; }
            ReadyListeners.Add(listener);
        }

        public static void RemoveReadyListener(Action listener) => ReadyListeners.Remove(listener);

        /// <summary>Start the SDK; it reports ready at the start of the next frame of the running engine.</summary>
        public static void Initialize()
        {
            InitializeCount++;
            if (_ready || _pending || _mode == TqStartMode.NeverReady) return;
            var runtime = EngineRuntime.Current;
            _pending = true;
            _initRuntime = runtime;
            _initFrame = runtime.Time.FrameCount;
            runtime.GetModule<TorvaneQuillClock>();
        }

        public static void NotifyLevelStarted(ETqLevelType levelType, long level, Action? callback, string customText)
        {
            Log.Info(LogLines.SdkLevelStarted + levelType + "," + Number(level) + ", null)");
            Record(TqNotificationKind.LevelStarted, levelType, level, callback, customText);
        }

        public static void NotifyLevelCompleted(ETqLevelType levelType, long level, Action? callback, string customText)
        {
            Log.Info(LogLines.SdkLevelCompleted + levelType + ", " + Number(level) + ", null) ");
            Record(TqNotificationKind.LevelCompleted, levelType, level, callback, customText);
        }

        public static void NotifyLevelFailed(ETqLevelType levelType, long level, Action? callback, string customText)
        {
            Log.Info(LogLines.SdkLevelFailed + levelType + ", " + Number(level) + ", null) ");
            Record(TqNotificationKind.LevelFailed, levelType, level, callback, customText);
        }

        private static string Number(long level) => level.ToString(CultureInfo.InvariantCulture);

        private static void Record(TqNotificationKind kind, ETqLevelType levelType, long level, Action? callback, string customText)
        {
            Sent.Add(new TqNotification(kind, levelType, level, callback != null, customText ?? ""));
            callback?.Invoke();
        }

        internal static void Tick(EngineRuntime runtime)
        {
            if (!_pending || runtime != _initRuntime || runtime.Time.FrameCount <= _initFrame) return;
            _pending = false;
            _ready = true;
            // Listeners may add or remove listeners while they run: call a snapshot.
            var listeners = ReadyListeners.ToArray();
            ReadyListeners.Clear();
            foreach (var listener in listeners) listener();
        }
    }

    /// <summary>Gives the stand-in the engine's frames.</summary>
    internal sealed class TorvaneQuillClock : EngineModule
    {
        protected override void FrameStart() => Api.Tick(Runtime);
    }
}
