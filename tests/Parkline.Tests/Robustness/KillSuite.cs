using System.Diagnostics;
using System.Text;
using Parkline.Game.Content.Scenes;

namespace Parkline.Tests.Robustness;

/// <summary>
/// Starts the real game on a data folder, plays sessions that win levels, buy vehicles and change settings, and kills
/// it (SIGKILL) at random moments. While it runs, the preference file on disk is read over and over: every state seen
/// there was flushed. After each kill the next start must read a valid store whose progress (unlocked levels, owned
/// vehicles, and cash plus what the owned vehicles cost) is at least that of the last state seen on disk, and the
/// game's log must show no damaged file. Shared by the test suite (a few kills) and the benchmark runner (a thousand).
/// </summary>
public static class KillSuite
{
    public sealed record Figures(int Tried, int Survived, int Failed, int Completed, int MidSave, int SavesSeen, TimeSpan Wall)
    {
        public override string ToString() =>
            $"tried={Tried} survived={Survived} failed={Failed} (killed with a save half-written: {MidSave}; sessions that ended before their kill, not counted: {Completed}; flushed states seen: {SavesSeen}) wall_s={Wall.TotalSeconds:F1}";
    }

    readonly record struct Progress(int Levels, int Owned, long Worth, int Cash)
    {
        public static Progress Of(IReadOnlyDictionary<string, PreferenceValue> v)
        {
            int Int(string k) => v.TryGetValue(k, out var p) && p.Kind == PreferenceKind.Int ? p.Int : 0;
            int owned = 0;
            long worth = Int("UserCash");
            for (int n = 2; n <= 5; n++)
                if (Int($"Bus{n}Status") == 1)
                {
                    owned |= 1 << n;
                    worth += BusSelectionScene.Prices[n - 2];
                }
            return new Progress(Int("totalLevels1"), owned, worth, Int("UserCash"));
        }

        public bool AtLeast(Progress floor) => Levels >= floor.Levels && (Owned & floor.Owned) == floor.Owned && Worth >= floor.Worth;
        public override string ToString() => $"levels {Levels}, vehicles 0b{Convert.ToString(Owned, 2)}, cash {Cash}, worth {Worth}";
    }

    /// <summary>
    /// Runs until <paramref name="kills"/> kills have been made across <paramref name="lanes"/> games side by side,
    /// each on its own data folder. <paramref name="game"/> is the built Parkline.dll.
    /// </summary>
    public static Figures Run(string game, int kills, int lanes, int seed, out List<string> faults, Action<string>? progress = null)
    {
        var sw = Stopwatch.StartNew();
        var allFaults = new List<string>();
        int tried = 0, failed = 0, completed = 0, midSave = 0, saves = 0;
        int remaining = kills;
        var threads = new Thread[lanes];
        for (int lane = 0; lane < lanes; lane++)
        {
            int id = lane;
            threads[lane] = new Thread(() =>
            {
                var lanePlayer = new Lane(game, seed * 31 + id);
                try
                {
                    while (Interlocked.Decrement(ref remaining) >= 0)
                    {
                        // One slot, one kill: a session that ends before its kill is played again from where it left.
                        KillResult r;
                        while ((r = lanePlayer.KillOnce()).Completed == 1 && r.Fault is null)
                            lock (allFaults)
                            {
                                completed++;
                                saves += r.SavesSeen;
                            }
                        lock (allFaults)
                        {
                            saves += r.SavesSeen;
                            if (r.MidSave) midSave++;
                            tried++;
                            if (r.Fault is not null)
                            {
                                failed++;
                                allFaults.Add(r.Fault);
                            }
                            if (tried % 100 == 0) progress?.Invoke($"{tried} kills, {failed} failed, {sw.Elapsed.TotalSeconds:F0} s");
                        }
                    }
                }
                finally { lanePlayer.Dispose(); }
            })
            { IsBackground = true };
            threads[lane].Start();
        }
        foreach (var t in threads) t.Join();
        faults = allFaults;
        return new Figures(tried, tried - failed, failed, completed, midSave, saves, sw.Elapsed);
    }

    readonly record struct KillResult(string? Fault, int Completed, int SavesSeen, bool MidSave = false);

    sealed class Lane : IDisposable
    {
        readonly string _game;
        readonly Random _random;
        readonly string _root = Path.Combine(Path.GetTempPath(), "parkline-kill-" + Guid.NewGuid().ToString("N"));
        readonly string _data;
        readonly string _script;
        int _round;
        // How long a whole session takes here, learned from the sessions that ran to their end.
        double _sessionSeconds = 1.5;

        public Lane(string game, int seed)
        {
            _game = game;
            _random = new Random(seed);
            _data = Path.Combine(_root, "data");
            _script = Path.Combine(_root, "session.txt");
            Directory.CreateDirectory(_data);
        }

        public void Dispose()
        {
            try { Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
        }

        /// <summary>One session from whatever the folder holds, killed at a random moment (or run to its end).</summary>
        public KillResult KillOnce()
        {
            var start = ReadStore(out var startFault);
            if (startFault is not null) return new KillResult($"before the session: {startFault}", 0, 0);
            File.WriteAllText(_script, Session(start));
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { _game, "--headless", "--no-ads", "--mute", "--script", _script, "--data-dir", _data }) psi.ArgumentList.Add(a);

            var main = Path.Combine(_data, PreferenceFile.FileName);
            var floor = Progress.Of(start);
            int seen = 0;
            var output = new StringBuilder();
            using var game = Process.Start(psi)!;
            game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var killAt = TimeSpan.FromSeconds(_random.NextDouble() * _sessionSeconds * 1.1);
            var clock = Stopwatch.StartNew();
            byte[]? last = null;
            while (!game.HasExited && clock.Elapsed < killAt)
            {
                // Every whole file seen on disk was flushed: progress may never fall below it.
                if (TryReadFile(main, out var bytes) && (last is null || !bytes.AsSpan().SequenceEqual(last)))
                {
                    last = bytes;
                    try
                    {
                        floor = Progress.Of(PreferenceFile.Parse(bytes));
                        seen++;
                    }
                    catch (InvalidDataException e)
                    {
                        Kill(game);
                        return new KillResult($"round {_round}: a damaged file on disk while the game ran ({e.Message})", 0, seen);
                    }
                }
                Thread.Sleep(1);
            }
            bool completed = game.HasExited;
            if (!completed) Kill(game);
            game.WaitForExit();
            bool midSave = !completed && File.Exists(main + ".tmp");
            _round++;
            if (completed)
            {
                _sessionSeconds = 0.8 * _sessionSeconds + 0.2 * clock.Elapsed.TotalSeconds;
                if (game.ExitCode != 0)
                    return new KillResult($"round {_round}: a session ended with exit {game.ExitCode}: {Tail(output)}", 1, seen);
            }

            var after = ReadStore(out var fault);
            if (fault is not null) return new KillResult($"round {_round}: after the kill at {killAt.TotalSeconds:F2} s: {fault}", completed ? 1 : 0, seen);
            var now = Progress.Of(after);
            if (!now.AtLeast(floor))
                return new KillResult($"round {_round}: progress fell after the kill at {killAt.TotalSeconds:F2} s: flushed {floor}, read {now}", completed ? 1 : 0, seen);
            var logFault = LogFault();
            if (logFault is not null) return new KillResult($"round {_round}: {logFault}", completed ? 1 : 0, seen);
            return new KillResult(null, completed ? 1 : 0, seen, midSave);
        }

        static void Kill(Process game)
        {
            try { game.Kill(entireProcessTree: true); } // SIGKILL on Linux
            catch (InvalidOperationException) { } // it ended first
        }

        static string Tail(StringBuilder output)
        {
            lock (output)
            {
                var s = output.ToString();
                return s.Length > 600 ? s[^600..] : s;
            }
        }

        static bool TryReadFile(string path, out byte[] bytes)
        {
            try
            {
                bytes = File.ReadAllBytes(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bytes = [];
                return false;
            }
        }

        /// <summary>What the next start reads, opened on a copy of the folder as the game opens it.</summary>
        Dictionary<string, PreferenceValue> ReadStore(out string? fault)
        {
            fault = null;
            var copy = Path.Combine(_root, "copy");
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
            Directory.CreateDirectory(copy);
            foreach (var f in Directory.GetFiles(_data, PreferenceFile.FileName + "*")) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            var log = new GameLog();
            var values = new PreferenceFile(copy, log).Load();
            if (Directory.GetFiles(_data, "*.damaged-*").Length > 0) fault = "a file was set aside as damaged";
            else if (log.Recent.Count > 0) fault = $"the store did not open cleanly: {string.Join(" | ", log.Recent)}";
            else if (File.Exists(Path.Combine(_data, PreferenceFile.FileName)) &&
                     !new Dictionary<string, PreferenceValue>(values).SequenceEqual(PreferenceFile.Parse(File.ReadAllBytes(Path.Combine(_data, PreferenceFile.FileName)))))
                fault = "the store read is not the file on disk";
            return new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        }

        string? LogFault()
        {
            var path = Path.Combine(_data, GameHost.LogFileName);
            if (!File.Exists(path)) return null;
            foreach (var line in File.ReadLines(path))
                if (line.Contains("damaged", StringComparison.Ordinal) || line.StartsWith("error:", StringComparison.Ordinal) ||
                    line.Contains("cannot save", StringComparison.Ordinal))
                    return $"the game logged: {line}";
            return null;
        }

        /// <summary>
        /// A session played from the state the game will start with: a round of settings, then levels won in turn
        /// (the highest unlocked one each time, so each win unlocks the next), buying the cheapest vehicle it can
        /// afford in the garage on the way.
        /// </summary>
        string Session(IReadOnlyDictionary<string, PreferenceValue> state)
        {
            int Int(string k, int d = 0) => state.TryGetValue(k, out var p) && p.Kind == PreferenceKind.Int ? p.Int : d;
            int levels = Math.Max(1, Int("totalLevels1", 1));
            int cash = Int("UserCash");
            var owned = new bool[6];
            owned[1] = true;
            for (int n = 2; n <= 5; n++) owned[n] = Int($"Bus{n}Status") == 1;
            int controls = Int("Controls", 2);
            int menuStarts = Int("ShowRateDialog", 1);
            int shown = Int("SelectedBus", 1) is var selected && selected is >= 1 and <= 5 ? selected : 1;
            bool rated = Int("AlreadyRated") != 0;

            var s = new StringBuilder();
            // The run starts on the main menu; every third start of it asks for a rating, which the player puts off.
            void MainMenuStarted()
            {
                s.AppendLine("frames 2");
                if (menuStarts % 3 == 0 && !rated) s.AppendLine("click MainMenuScriptNew.LaterButtonClicked");
                menuStarts++;
            }
            MainMenuStarted();
            for (int round = 0; round < 3; round++)
            {
                int level = Math.Min(levels, 10);
                s.AppendLine("click MainMenuScriptNew.FreeModeClicked").AppendLine("frames 1");
                s.AppendLine($"click LevelSelectionScript.LevelButtonClicked {level - 1}").AppendLine("frames 1");
                int buy = 0;
                for (int n = 2; n <= 5 && buy == 0; n++)
                    if (!owned[n] && cash >= BusSelectionScene.Prices[n - 2]) buy = n;
                if (buy != 0)
                {
                    // The garage opens on the vehicle last driven; step from there to the one to buy.
                    for (int i = shown; i < buy; i++) s.AppendLine("click BusSelectionScriptNew.RightButtonClicked");
                    for (int i = shown; i > buy; i--) s.AppendLine("click BusSelectionScriptNew.LeftButtonClicked");
                    shown = buy;
                    s.AppendLine("click BusSelectionScriptNew.BuyButtonClicked");
                    s.AppendLine("click BusSelectionScriptNew.YesButtonClickedBuyDialog");
                    s.AppendLine($"expect-int Bus{buy}Status 1");
                    owned[buy] = true;
                    cash -= BusSelectionScene.Prices[buy - 2];
                }
                s.AppendLine("click BusSelectionScriptNew.SelectButtonClicked").AppendLine("frames 3");
                s.AppendLine($"expect-int SelectedBus {shown}");
                s.AppendLine($"expect-scene Level{level}");
                s.AppendLine("click ObjectiveDialogScript.OkButtonClicked");
                s.AppendLine("seconds 9");
                // A settings change from the pause menu, then play on.
                controls = controls == 1 ? 2 : 1;
                s.AppendLine("click PauseMenuScript.PauseButtonClicked");
                s.AppendLine(controls == 1 ? "click PauseMenuScript.SteeringOptionClicked" : "click PauseMenuScript.ButtonsOptionClicked");
                s.AppendLine($"expect-int Controls {controls}");
                s.AppendLine("click PauseMenuScript.ResumeButtonClicked");
                s.AppendLine("seconds 4");
                s.AppendLine("call GameplayScript.ShowGameComplete");
                cash += 500 * level;
                if (level == levels && levels <= 10) levels++;
                s.AppendLine($"expect-int UserCash {cash}").AppendLine($"expect-int totalLevels1 {levels}");
                // Frames, not game seconds: the dialog stops the clock, and slow motion stretches it.
                s.AppendLine("frames 400");
                s.AppendLine("click GameCompleteScript.HomeButtonClicked");
                s.AppendLine("expect-scene MainMenu");
                MainMenuStarted();
            }
            return s.ToString();
        }
    }
}
