/*
 * Runs generated bad input through the readers of preferences, bindings, replays, remote
 * configuration, push messages, database answers, pictures and arguments. A FuzzReader joins a
 * generator, a check and a printer for the failing input. The check puts the input where the
 * reader looks, such as a Scratch folder or a canned HTTP handler, calls the reader and compares
 * the outcome with a separate verdict or known good data. Returning passes the input; an exception
 * that leaves the check fails it. Static members initialise in textual order, so seeds and key
 * lists must stand above the readers built from them.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Platform.Config;
using Dravimo.Platform.Database;
using Dravimo.Platform.Messaging;
using Dravimo.Platform.Web;

namespace Dravimo.Fuzzing;

/// <summary>The readers of outside data, each with its generator and its check.</summary>
public static class Readers
{
    /// <summary>
    /// Throws on bytes that are not UTF-8, where Encoding.UTF8 would put U+FFFD in their place and
    /// hide the damage. IsPrefsObject and IsUtf8 get their verdicts from that exception.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)", also
    /// after "??". Its type must stay outside those the checks catch as documented answers, or a
    /// broken rule would pass as a proper refusal.
    /// </summary>
    private static Exception Fault(string what) => new InvalidOperationException(what);

    /// <summary>
    /// Counts warnings as well as errors, relying on LogLevel values that rise with severity. The
    /// bindings check is stricter and looks for errors only.
    /// </summary>
    private static bool HasProblemLine(Logger log) => log.Lines.Any(static l => l.Level >= LogLevel.Warning);

    // ---- preferences ----

    private const string GoodPrefs = "{\n  \"coins\": 120,\n  \"owned\": \"car1,car2\",\n  \"volume\": 0.5,\n  \"name\": \"Ana\"\n}";

    /// <summary>
    /// Each document is paired with a layout, so the same damage can land in the main file or in
    /// its backup. The seed with a trailing comma counts as good input, because IsPrefsObject
    /// allows one.
    /// </summary>
    public static FuzzReader Preferences { get; } = FuzzReader.Of("preferences",
        Gen.Select(BadInput.Document([GoodPrefs, "{}", "{\"coins\":1,}"], ["coins", "owned", "volume", "name", ""], ["car1", "Ana", "", "12", "\ud800", "\udc00x"]), Gen.Enum<BackupLayout>()),
        static x => CheckPrefs(x.Item1, x.Item2),
        static x => x.Item2 + ", " + BadInput.Show(x.Item1));

    /// <summary>
    /// Opens a store over the placed files, reads from it, then changes and saves it. What the
    /// store must do depends on two things: whether the generated bytes are a usable document, and
    /// whether a good copy lies beside them.
    /// </summary>
    private static void CheckPrefs(byte[] bytes, BackupLayout layout)
    {
        using var dir = new Scratch();
        var file = dir[PrefsStore.FileName];
        var backup = file + ".bak";
        var good = Encoding.UTF8.GetBytes(GoodPrefs);
        BackupLayouts.Place(file, good, bytes, layout);
        // The verdict on the generated bytes comes from a parser apart from the store, so the
        // store is not judged by its own opinion. It speaks of those bytes wherever the layout put
        // them, which is why the tests below also look at the layout.
        var damaged = !IsPrefsObject(bytes);
        using var log = new Logger(null, echoToConsole: false);
        var store = new PrefsStore(dir.Directory, log);
        // Reading any key of any stored type answers a value.
        _ = store.GetInt("coins");
        _ = store.GetString("owned");
        _ = store.GetString("name");
        // The good document holds 0.5 for volume and the number 120 for coins, so this call and
        // the next ask for another type than the one stored. Neither may throw.
        _ = store.GetInt("volume");
        _ = store.GetString("coins");
        if (layout is BackupLayout.GoodBackup or BackupLayout.GoodFile)
        {
            // The file that received the good bytes: the main file under GoodFile, the backup
            // under GoodBackup. It must still exist with the same bytes once the store has opened.
            var kept = layout == BackupLayout.GoodFile ? file : backup;
            if (!File.Exists(kept) || !File.ReadAllBytes(kept).AsSpan().SequenceEqual(good))
                throw Fault("opening the preferences changed the good " + Path.GetFileName(kept));
            // A good main file must win whatever the backup holds. A good backup is only owed a
            // reading when the main file is damaged; an intact generated file may rightly give
            // another number for coins, so 120 is not demanded then.
            if ((layout == BackupLayout.GoodFile || damaged) && store.GetInt("coins") != 120)
                throw Fault($"the good {Path.GetFileName(kept)} was not used: coins read {store.GetInt("coins")}");
        }
        // Under GoodFile the damaged bytes sit in the backup, which need not be read while the
        // main file is good, so silence is allowed there.
        if (damaged && layout != BackupLayout.GoodFile && !HasProblemLine(log))
            throw Fault("a damaged preferences file was taken without a word in the log");
        // Gives the store a change to write, so that the save below has something to do.
        store.SetInt("fuzzed", 1);
        if (store.Save())
        {
            // The saved file is judged by the same separate parser as the input, not by opening
            // another store.
            if (!IsPrefsObject(File.ReadAllBytes(file)))
                throw Fault("the saved preferences do not read back");
            // Under GoodFile the damaged bytes were in the backup from the start and may still be
            // there. In the other layouts a backup that exists after a save must be readable.
            if (File.Exists(backup) && !IsPrefsObject(File.ReadAllBytes(backup)) && !(layout == BackupLayout.GoodFile))
                throw Fault("a save left a damaged backup behind");
        }
        else if (!store.SavingRefused && !store.SaveFailing)
        {
            // A false result from Save is acceptable only when SavingRefused or SaveFailing is
            // set, since a caller would otherwise have nothing to show the player.
            throw Fault("a save failed without saying why");
        }
    }

    /// <summary>
    /// Decides whether bytes are a preferences document: strict UTF-8, leading byte order marks
    /// dropped, with a JSON object at the root. For example {"coins":1,} passes, while [], null and
    /// {"a":1,"a":2} do not, the last because duplicate names are refused.
    /// </summary>
    private static bool IsPrefsObject(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(StrictUtf8.GetString(bytes).TrimStart('\uFEFF'), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, AllowDuplicateProperties = false }) is JsonObject;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException)
        {
            // Text that is not JSON, bytes that are not UTF-8 and strings that cannot be
            // unescaped, such as a lone surrogate escape, mean the same to callers: not a usable
            // document.
            return false;
        }
    }

    // ---- input bindings ----

    private static readonly string GoodBindings = BindingsFile.Write(InputBindings.CreateDefault());

    /// <summary>
    /// Taken from the default bindings as written, so the generator's keys follow the format when
    /// it changes. GoodBindings must be initialised first.
    /// </summary>
    private static readonly string[] BindingKeys = KeysOf(GoodBindings);

    private static readonly string[] BindingWords = ["W", "LeftArrow", "Space", "Keypad0", "RightShift", "A", "Start", "DPadUp", "LeftX", "-LeftY", "RightTrigger", "DPadX", "0,Pad,a:b0", "03000000,Name,a:b0,b:b1,", "Q"];

    public static FuzzReader Bindings { get; } = FuzzReader.Of("input bindings",
        BadInput.Document([GoodBindings, "{\"version\":1}", "// a comment\n{\"version\": 1,}"], BindingKeys, BindingWords),
        static bytes => CheckBindings(bytes),
        static bytes => BadInput.Show(bytes));

    /// <summary>
    /// Gives the same bytes to Parse as text and to Load as a file, and demands that the two agree.
    /// Load reports a refusal through the log rather than by throwing, so the log is where its
    /// verdict is read.
    /// </summary>
    private static void CheckBindings(byte[] bytes)
    {
        // Stays null when Parse takes the text. A FormatException while the rewritten bindings are
        // read again also lands here, and then shows up as a disagreement with Load if Load took
        // the file.
        string? parseProblem = null;
        try
        {
            // The file reader drops a byte order mark; text handed to Parse has none.
            var parsed = BindingsFile.Parse(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'));
            // What was read writes out as a file that reads again.
            BindingsFile.Parse(BindingsFile.Write(parsed));
        }
        catch (FormatException e)
        {
            parseProblem = e.Message;
        }
        using var dir = new Scratch();
        var path = dir[BindingsFile.FileName];
        File.WriteAllBytes(path, bytes);
        using var log = new Logger(null, echoToConsole: false);
        // Defaults are to be written only when the file is missing. Here it exists, so asking for
        // them lets the comparison below notice a player's file being overwritten.
        _ = BindingsFile.Load(dir.Directory, log, writeDefaultsWhenMissing: true);
        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            throw Fault("loading the bindings changed the player's file");
        var complained = log.Lines.Any(static l => l.Level == LogLevel.Error);
        var validUtf8 = IsUtf8(bytes);
        // The two sides are equal in just the two bad cases: Parse took the text and Load logged
        // an error, or Parse refused it and Load logged none. Bytes that are not UTF-8 are left
        // out, because the lenient decoding above may have turned them into text that Parse
        // accepts.
        if (validUtf8 && (parseProblem is null) == complained)
            throw Fault(parseProblem is null ? "Load refused bindings that Parse takes: " + string.Join(" | ", log.Lines.Select(static l => l.Text)) : "Load took bindings that Parse refuses: " + parseProblem);
        // For invalid UTF-8 the result of Parse says nothing about the file, so the only demand is
        // that Load logs an error.
        if (!validUtf8 && !complained)
            throw Fault("Load took bindings that are not UTF-8 without a word");
    }

    // ---- replays ----

    private const string GoodReplay = "{\"format\":\"dravimo-replay\",\"version\":1,\"scene\":\"Highway\",\"seed\":21}\n"
        + "{\"frame\":0,\"axis\":\"Horizontal\",\"value\":0}\n{\"frame\":0,\"axis\":\"Vertical\",\"value\":1}\n"
        + "{\"frame\":3,\"pad\":0,\"button\":\"A\",\"down\":true}\n{\"frame\":4,\"key\":\"Space\",\"down\":true}\n"
        + "{\"frame\":5,\"mouse\":[10,20]}\n{\"frame\":6,\"dt\":0.0166}\n{\"frame\":9,\"end\":true}\n";

    /// <summary>
    /// The good replay is seeded with both LF and CRLF line ends, so damage is tried on either
    /// form.
    /// </summary>
    public static FuzzReader Replays { get; } = FuzzReader.Of("replays",
        BadInput.Document([GoodReplay, GoodReplay.Replace("\n", "\r\n", StringComparison.Ordinal)],
            ["format", "version", "scene", "seed", "frame", "axis", "value", "pad", "button", "down", "key", "mouse", "dt", "end", "connected"],
            ["dravimo-replay", "Horizontal", "Vertical", "Highway", "A", "Space", "LeftX", "Fire1"]),
        static bytes => CheckReplay(bytes),
        static bytes => BadInput.Show(bytes));

    /// <summary>
    /// Goes through both entrances, Parse on decoded text and Load on a file. ReplayFormatException
    /// is the one exception either may throw.
    /// </summary>
    private static void CheckReplay(byte[] bytes)
    {
        try
        {
            // Lenient decoding turns invalid bytes into U+FFFD, so the parser still gets text to
            // work on and the damage is not stopped at the decoder.
            var parsed = ReplayFile.Parse(new StringReader(Encoding.UTF8.GetString(bytes)));
            // An event needs at least one byte of input, so more events than bytes would mean that
            // the parser made some up. The fault is not a ReplayFormatException and so passes the
            // catch below.
            if (parsed.Events.Count > bytes.Length)
                throw Fault($"{parsed.Events.Count} events read from {bytes.Length} bytes");
        }
        catch (ReplayFormatException)
        {
            // the documented answer to a damaged replay
        }
        using var dir = new Scratch();
        var path = dir["run.jsonl"];
        File.WriteAllBytes(path, bytes);
        try
        {
            _ = ReplayFile.Load(path);
        }
        catch (ReplayFormatException)
        {
            // the documented answer to a damaged replay
        }
        // Compared after a refusal as well as after a successful load, since neither may touch the
        // player's recording.
        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            throw Fault("loading a replay changed it");
    }

    // ---- remote configuration ----

    private const string GoodConfig = "{\"ads_enabled\":\"true\",\"promo_url\":\"https://example.invalid/p.png\",\"rate_after\":\"3\"}";

    /// <summary>
    /// Where the generated bytes turn up: Answer sends them as the reply to the second fetch, Cache
    /// puts them on disk before the client starts.
    /// </summary>
    private enum ConfigTarget { Answer, Cache }

    public static FuzzReader RemoteConfig { get; } = FuzzReader.Of("remote configuration",
        Gen.Select(BadInput.Document([GoodConfig, "{}"], ["ads_enabled", "promo_url", "rate_after", ""], ["true", "false", "3", "https://x.invalid/"]), Gen.Enum<ConfigTarget>()),
        static x => CheckConfig(x.Item1, x.Item2),
        static x => x.Item2 + ", " + BadInput.Show(x.Item1));

    /// <summary>
    /// For Answer, a good fetch is followed by a generated one, and the values and cache of the
    /// first must survive a failure of the second. For Cache, a good fetch must still work after
    /// the client started over the generated file.
    /// </summary>
    private static void CheckConfig(byte[] bytes, ConfigTarget target)
    {
        using var dir = new Scratch();
        var cache = dir["remote-config.json"];
        // The first request gets the good document, the second the generated bytes, and any later
        // one the generated bytes again.
        var answers = new Queue<byte[]>([Encoding.UTF8.GetBytes(GoodConfig), bytes]);
        using var handler = new CannedHandler(_ => answers.Count > 0 ? answers.Dequeue() : bytes);
        // The zero interval here and in the FetchAsync calls lets the second fetch follow the
        // first at once.
        var settings = new RemoteConfigSettings { Source = new Uri("https://config.invalid/doc.json"), CacheFile = cache, MinimumFetchInterval = TimeSpan.Zero };
        var warnings = new List<string>();
        if (target == ConfigTarget.Cache)
        {
            // A damaged cache from the last run: the client starts without it and fetches as usual.
            File.WriteAllBytes(cache, bytes);
            answers.Dequeue();
            answers.Dequeue();
            // This client has a handler of its own that answers with the good document to every
            // request, so the generated bytes can reach it only through the cache file.
            using var fresh = new HttpRemoteConfigClient(settings, warnings.Add, new CannedHandler(_ => Encoding.UTF8.GetBytes(GoodConfig)));
            // The outcome is not looked at here; a fetch that failed shows in the next test, where
            // rate_after would not be "3".
            Await(fresh.FetchAsync(TimeSpan.Zero));
            fresh.Activate();
            if (fresh.GetValue("rate_after").StringValue != "3")
                throw Fault("a good fetch after a damaged cache did not take");
            return;
        }
        // The first fetch brings the good document and Activate puts its values in force. They are
        // what a damaged second answer must not disturb.
        using var client = new HttpRemoteConfigClient(settings, warnings.Add, handler);
        Await(client.FetchAsync(TimeSpan.Zero));
        client.Activate();
        // Null when the client wrote no cache file; the comparison at the end is then skipped.
        var goodCache = File.Exists(cache) ? File.ReadAllBytes(cache) : null;
        var failure = Await(client.FetchAsync(TimeSpan.Zero));
        // The failures a caller has to expect: transport, content, disk and time. Any other type
        // means that an exception leaked out of the parsing.
        if (failure is not null && failure is not (HttpRequestException or InvalidDataException or IOException or TimeoutException))
            throw Fault("a fetch failed with " + failure.GetType().Name + ": " + failure.Message);
        // Generated bytes can still form a valid document, and then its values rightly replace the
        // old ones, so nothing is left to compare.
        if (client.LastFetch.Status == LastFetchStatus.Success)
            return;
        // A fetch whose status is not Success must both fail its task and leave at least one
        // warning.
        if (failure is null || warnings.Count == 0)
            throw Fault("a failed fetch was reported as done");
        // Activating after the failed fetch must bring nothing new into force, so rate_after is
        // still the "3" of the first document.
        client.Activate();
        if (client.GetValue("rate_after").StringValue != "3")
            throw Fault("a damaged answer lost the values held");
        if (goodCache is not null && !File.ReadAllBytes(cache).AsSpan().SequenceEqual(goodCache))
            throw Fault("a damaged answer changed the cached good document");
    }

    /// <summary>Waits for a task and returns what it failed with, if anything.</summary>
    private static Exception? Await(Task task)
    {
        try
        {
            // GetResult rethrows the task's own exception, where Wait would wrap it in an
            // AggregateException and spoil the type tests of the callers.
            task.GetAwaiter().GetResult();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>Answers every request with 200 and the bytes it is given.</summary>
    private sealed class CannedHandler(Func<HttpRequestMessage, byte[]> answer) : HttpMessageHandler
    {
        /// <summary>
        /// Completes at once without a network. The delegate runs once for each request, which is
        /// how a queue behind it can give successive answers.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
            => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(answer(request)), RequestMessage = request });
    }

    // ---- push messages ----

    private static readonly string GoodPush = Encoding.UTF8.GetString(Platform.Messaging.PushMessages.Encode(new PushMessage("server", "0123abcd", new PushNotification("Title", "Body"), new Dictionary<string, string> { ["scene"] = "Highway" })));

    public static FuzzReader PushMessages { get; } = FuzzReader.Of("push messages",
        BadInput.Document([GoodPush, "{\"from\":\"a\",\"id\":\"b\"}"], ["from", "id", "notification", "title", "body", "data", "scene"], ["server", "Title", "Highway"]),
        static bytes => CheckPush(bytes),
        static bytes => BadInput.Show(bytes));

    /// <summary>
    /// A message is either refused with a reason or taken, and one that is taken must survive
    /// encoding and decoding.
    /// </summary>
    private static void CheckPush(byte[] bytes)
    {
        // The qualified name is needed because PushMessages alone means the FuzzReader property of
        // this class.
        var message = Platform.Messaging.PushMessages.TryDecode(bytes, out var problem);
        if (message is null)
        {
            if (string.IsNullOrWhiteSpace(problem))
                throw Fault("a refused message came without a reason");
            return;
        }
        // What was taken passes through the sender's encoding unchanged.
        var again = Platform.Messaging.PushMessages.TryDecode(Platform.Messaging.PushMessages.Encode(message), out var problemAgain)
            ?? throw Fault("a message taken does not read back once encoded: " + problemAgain);
        // Data is compared by its count only, with null counted as 0, so a message without data
        // may come back with an empty dictionary.
        if (again.From != message.From || again.MessageId != message.MessageId || again.Notification != message.Notification
            || (again.Data?.Count ?? 0) != (message.Data?.Count ?? 0))
            throw Fault("a message taken changed when encoded and read back");
    }

    // ---- database answers ----

    private const string GoodScores = "{\"best\":{\"highway\":{\"ana\":{\"score\":1200,\"time\":65.5}},\"town\":[1,2,3]},\"coins\":40,\"name\":\"Ana\"}";

    public static FuzzReader DatabaseAnswers { get; } = FuzzReader.Of("database answers",
        BadInput.Document([GoodScores, "null", "[]"], ["best", "highway", "town", "ana", "score", "time", "coins", "name", "", "a/b", ".", "$", "#", "[", "]"], ["Ana", "x"]),
        static bytes => CheckDatabase(bytes),
        static bytes => BadInput.Show(bytes));

    /// <summary>
    /// The handler sends the same bytes whatever path is asked for, so they are read once as the
    /// answer for a nested path and once as the root.
    /// </summary>
    private static void CheckDatabase(byte[] bytes)
    {
        using var handler = new CannedHandler(_ => bytes);
        using var db = new RestRealtimeDatabase("https://db.invalid/", handler: handler);
        foreach (var path in new[] { "players/ana", "" })
        {
            try
            {
                // Only InvalidDataException counts as a proper refusal. A fault thrown by Walk has
                // another type and fails the input.
                var snapshot = db.ReadAsync(path).GetAwaiter().GetResult();
                Walk(snapshot, 0);
            }
            catch (InvalidDataException)
            {
                // the documented answer to a damaged payload
            }
        }
    }

    /// <summary>
    /// Visits the whole tree and asks each node for its value and text, so that conversions a
    /// snapshot may put off until then are tried too.
    /// </summary>
    private static void Walk(DataSnapshot snapshot, int depth)
    {
        // The root is at depth 0 and 64 is the default nesting limit of System.Text.Json: a number
        // inside 64 nested arrays sits at depth 64 and still passes.
        if (depth > 64)
            throw Fault("a database answer read deeper than JSON allows");
        _ = snapshot.Value;
        _ = snapshot.ToString();
        foreach (var child in snapshot.Children)
            Walk(child, depth + 1);
    }

    // ---- downloaded pictures ----

    /// <summary>A 2 × 1 PNG.</summary>
    private static readonly byte[] GoodPng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABAQMAAADO7O3JAAAAA1BMVEUAAP+KeNJXAAAACklEQVQI12NgAAAAAgAB4iG8MwAAAABJRU5ErkJggg==");

    /// <summary>A 3 × 2 JPEG.</summary>
    private static readonly byte[] GoodJpeg = Convert.FromBase64String("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDABALDA4MChAODQ4SERATGCgaGBYWGDEjJR0oOjM9PDkzODdASFxOQERXRTc4UG1RV19iZ2hnPk1xeXBkeFxlZ2P/2wBDARESEhgVGC8aGi9jQjhCY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2NjY2P/wAARCAACAAMDASIAAhEBAxEB/8QAFQABAQAAAAAAAAAAAAAAAAAAAAX/xAAUEAEAAAAAAAAAAAAAAAAAAAAA/8QAFQEBAQAAAAAAAAAAAAAAAAAABQb/xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oADAMBAAIRAxEAPwCKALXj/9k=");

    /// <summary>The downloaded picture reader with the given decoder (the desktop passes its own).</summary>
    public static FuzzReader Pictures(Func<byte[], SpriteImage?> decode) => FuzzReader.Of("downloaded pictures",
        Gen.Frequency(
            (5, BadInput.Damaged([GoodPng, GoodJpeg])),
            (2, Gen.Select(Gen.UInt, Gen.UInt, Gen.Byte.Array[0, 64]).Select(static p => PngClaiming(p.Item1, p.Item2, p.Item3))),
            (1, Gen.Byte.Array[0, 256].Select(static b => (byte[])[0xFF, 0xD8, 0xFF, .. b])),
            (1, BadInput.Noise)),
        bytes => CheckPicture(decode, bytes),
        static bytes => bytes.Length + " bytes: " + Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 128))));

    /// <summary>The good PNG with its header claiming another size, and some bytes after the header.</summary>
    private static byte[] PngClaiming(uint width, uint height, byte[] tail)
    {
        // Works on a copy, since GoodPng is shared by all inputs and by the threads that run them.
        var b = GoodPng.ToArray();
        // In a PNG the width is at byte 16, after the 8-byte signature and the chunk's length and
        // type; the height follows at 20. Multiples of 3 are brought below 8192 and the rest keep
        // the full range: 9000 becomes 808, 10000 stays. Believable, zero and enormous sizes can
        // thus all occur.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width % 3 == 0 ? width % 8192 : width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height % 3 == 0 ? height % 8192 : height);
        // The signature and the header chunk take 8 + 25 = 33 bytes, so the extra bytes land
        // exactly between the header and the next chunk.
        return [.. b.AsSpan(0, 33), .. tail, .. b.AsSpan(33)];
    }

    /// <summary>
    /// Downloads the bytes through a file address, so the loader's own path is tested along with
    /// the decoder. The result must carry either a texture of allowed size or an error text.
    /// </summary>
    private static void CheckPicture(Func<byte[], SpriteImage?> decode, byte[] bytes)
    {
        using var dir = new Scratch();
        var path = dir["picture.png"];
        File.WriteAllBytes(path, bytes);
        using var loader = new HttpTextureLoader(decode);
        var result = loader.DownloadAsync(new Uri(path).AbsoluteUri).GetAwaiter().GetResult();
        if (result.Texture is { } t)
        {
            // Both sides must lie between 1 and MaxSide, whatever the picture's header claims.
            if (t.Width <= 0 || t.Height <= 0 || t.Width > HttpTextureLoader.MaxSide || t.Height > HttpTextureLoader.MaxSide)
                throw Fault($"a picture of {t.Width} × {t.Height} was taken");
        }
        else if (string.IsNullOrWhiteSpace(result.Error))
        {
            throw Fault("a refused picture came without a reason");
        }
    }

    // ---- command line ----

    private static readonly string[] OptionNames =
    [
        "--scene", "--data-dir", "--seed", "--fullscreen", "--size", "--quality", "--headless", "--frames", "--seconds", "--autopilot",
        "--night", "--screenshot", "--report", "--record", "--replay", "--remote-config", "--list-scenes", "--", "-", "--help", "-h", "-?", "--version",
    ];

    /// <summary>
    /// Drawn independently of the option names, so a value may follow the wrong option or none.
    /// Some are just past a limit, as 2147483648 is one above the largest int and 1e999 is too
    /// large for a double.
    /// </summary>
    private static readonly string[] OptionValues =
    [
        "Highway", "1280x720", "320x200", "7681x720", "0x0", "1280x", "x", "low", "HIGH", "ultra", "0", "-1", "2147483648", "1e999", "NaN",
        "31536001", "0.5", "none", "file:///nope", "ftp://x", "https://", "out.png", "out.jpg", "/", "", " ", "/proc/self/mem", "con", "nul",
        "a\u0000b", "@args.rsp", "@", "@/", "@/dev/zero", "@/proc/self/mem", "@/tmp", "--seed=3", "--size:1x1",
    ];

    /// <summary>
    /// The command line with generated arguments. Every list starts with --list-scenes, which takes no other
    /// option, so an accepted line exits at once rather than starting the game; all options are still parsed and checked.
    /// </summary>
    public static FuzzReader CommandLine(Func<string[], TextWriter, TextWriter, int> run, int ok, int badArguments) => FuzzReader.Of("command line",
        Gen.Frequency((4, Gen.OneOf(OptionNames)), (4, Gen.OneOf(OptionValues)), (1, BadInput.Text()))
            .Array[0, 6].Where(static a => !a.Contains("push", StringComparer.OrdinalIgnoreCase))
            .Select(static a => (string[])["--list-scenes", .. a]),
        args => CheckCommandLine(run, ok, badArguments, args),
        static args => string.Join(" ", args.Select(static a => "'" + a + "'")));

    /// <summary>
    /// Accepts three outcomes: bad arguments with one line of explanation, help or version text
    /// with a clean stderr, and a plain scene listing. Anything else, an unexpected exit code
    /// included, is a fault.
    /// </summary>
    private static void CheckCommandLine(Func<string[], TextWriter, TextWriter, int> run, int ok, int badArguments, string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = run(args, stdout, stderr);
        var errorText = stderr.ToString();
        if (code == badArguments)
        {
            // Empty pieces are dropped, so the newline that ends the message does not count as a
            // second line.
            var lines = errorText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length != 1 || !lines[0].StartsWith("dravimo: ", StringComparison.Ordinal))
                throw Fault($"bad arguments answered with {lines.Length} lines: {errorText}");
            return;
        }
        // Help (asked for with any of the parser's spellings, "-?|" included) or the version, and nothing else.
        if (code == ok && errorText.Length == 0 && (stdout.ToString().Contains("Usage:", StringComparison.Ordinal) || args.Contains("--version")))
            return;
        // A length of 1 means the generator added nothing to --list-scenes. With further
        // arguments, success is only right for help or the version, which were dealt with above.
        if (code == ok && args.Length == 1)
            return;
        throw Fault($"exit code {code}; stderr: {errorText}; stdout: {stdout.ToString()[..Math.Min(200, stdout.ToString().Length)]}");
    }

    /// <summary>
    /// Only whether decoding throws matters; the text is thrown away.
    /// </summary>
    private static bool IsUtf8(byte[] bytes)
    {
        try
        {
            StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// Collects the property names at every depth, through objects and arrays, once each. For
    /// {"a":[{"b":1}],"b":2} the result is a and b.
    /// </summary>
    private static string[] KeysOf(string json)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        void Visit(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    keys.Add(p.Name);
                    Visit(p.Value);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var i in e.EnumerateArray())
                    Visit(i);
            }
        }
        // The document is disposed on return, which is fine for the caller because the set holds
        // strings and not JsonElement values.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        Visit(doc.RootElement);
        return [.. keys];
    }
}
