using System.Text;
using Pavo.Engine;
using Pavo.Game.Tests.Levels;
using Pavo.Toolkit.Data;
using Pavo.Toolkit.Feedback;

namespace Pavo.Game.Tests.Reliability;

/// <summary>
/// The game started on a data folder whose values, schema, audio settings and preferences
/// files were mutated at random (bytes flipped, cut, inserted, keys renamed, numbers made huge
/// or wrong in kind, whole files replaced): seeded and bounded, so a failure repeats by its
/// case number. Every start must play from a sane state.
/// </summary>
public class StoredFilesFuzzTests
{
    private const int Cases = 240;

    private static readonly (string Path, string Text)[] GoodFiles =
    [
        ("PAVO/main.json", """{"version":1,"ints":[{"id":0,"v":4,"h":4},{"id":1,"v":40,"h":40},{"id":2,"v":160,"h":160}],"floats":[{"id":3,"v":1,"h":1}],"strings":[],"bools":[]}"""),
        ("PAVO/user_db_main.json", """{"version":1,"ints":[{"id":0,"name":"CurrentLevel","start":1,"minE":true,"min":1,"maxE":false,"max":100},{"id":1,"name":"Coins","start":0,"minE":true,"min":0,"maxE":false,"max":100},{"id":2,"name":"Score","start":0,"minE":true,"min":0,"maxE":false,"max":100}],"floats":[{"id":3,"name":"ScoreMultiplier","start":1,"minE":true,"min":0,"maxE":true,"max":10}],"strings":[],"bools":[]}"""),
        ("audio_state.json", """{"mv":1,"uv":0.8,"xv":1,"vv":0.6,"mOn":true,"uOn":true,"xOn":true,"vOn":true}"""),
        ("preferences.json", "{\n  \"version\": 1,\n  \"ints\": {\n    \"PAVO_Haptic\": 1\n  },\n  \"floats\": {},\n  \"strings\": {}\n}\n"),
    ];

    private static readonly string[] Replacements = ["", "null", "{}", "[]", "\"text\"", "0", "{\"ints\":{}}", "{\"ints\":[null,7]}", "\u001b[2J\u001b]0;x\u0007", "{\"MasterVolume\":0.5}"];

    private static readonly string[] Numbers = ["-5", "2147483648", "-2147483649", "1e40", "\"NaN\"", "\"Infinity\"", "1.5", "\"7\"", "true", "null", "-1"];

    public static TheoryData<int> Batches => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Batches))]
    public void The_game_plays_from_a_sane_state_whatever_its_stored_files_hold(int batch)
    {
        int per = Cases / Batches.Count;
        for (int n = batch * per; n < (batch + 1) * per; n++)
            PlayCase(n);
    }

    private static void PlayCase(int n)
    {
        var random = new Random(31_000 + n);
        var folder = Path.Combine(Path.GetTempPath(), "pavo-fuzz-" + Guid.NewGuid().ToString("N"));
        var written = new List<string>();
        try
        {
            foreach (var (path, text) in GoodFiles)
            {
                var full = Path.Combine(folder, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                // Each file is mutated in two cases of three, else left good or left out.
                string content = random.Next(3) switch
                {
                    0 => random.Next(2) == 0 ? text : "",
                    _ => Mutate(text, random),
                };
                if (content.Length == 0 && random.Next(2) == 0)
                    continue;
                File.WriteAllText(full, content);
                written.Add($"{path}: {content}");
            }
            var what = $"case {n}:\n" + string.Join("\n", written);

            using var run = new GameRun(dataFolder: folder, seed: n);
            run.Host.RunFrames(90);
            var level = run.Database.Get<IntData>("CurrentLevel");
            // The entries the content defines are there under their own identifiers (a stored
            // schema may still change their start values and bounds, as designed).
            Assert.True(level is { id: 0 }, what);
            Assert.True(run.Database.Get<IntData>("Coins") is { id: 1 }, what);
            Assert.True(run.LevelName is not null, what + $"\nno level on the road (stored level {level.value})");
            Assert.True(run.Crowd.NumberOfChilds > 0, what + "\nno crowd");
            var audio = run.Library.LoadAsset<PAVO_AudioManager>("data/audio_settings.json")!;
            foreach (var v in new[] { audio.MasterVolume, audio.MusicVolume, audio.SFXVolume, audio.UIVolume })
                Assert.True(v is >= 0f and <= 1f, what + $"\nvolume {v}");
            Assert.All(run.Host.Log.Entries, e => Assert.DoesNotContain('\u001b', e.Text));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    private static string Mutate(string text, Random random)
    {
        switch (random.Next(8))
        {
            case 0:
                return Replacements[random.Next(Replacements.Length)];
            case 1:
            {
                // Flip one bit of one byte: a name, a digit or the structure.
                var bytes = Encoding.UTF8.GetBytes(text);
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return Encoding.UTF8.GetString(bytes);
            }
            case 2:
                return text[..random.Next(text.Length)];
            case 3:
            {
                int at = random.Next(text.Length);
                return text[..at] + (char)random.Next(0, 0x7f) + text[at..];
            }
            case 4:
            {
                // A number replaced by one out of range, of another kind, or no number at all.
                var digits = Enumerable.Range(0, text.Length).Where(i => char.IsDigit(text[i]) && (i == 0 || !char.IsDigit(text[i - 1]))).ToList();
                if (digits.Count == 0)
                    return text;
                int start = digits[random.Next(digits.Count)];
                int end = start;
                while (end < text.Length && (char.IsDigit(text[end]) || text[end] == '.'))
                    end++;
                return text[..start] + Numbers[random.Next(Numbers.Length)] + text[end..];
            }
            case 5:
            {
                // A key or a name renamed by one letter.
                var quotes = Enumerable.Range(0, text.Length).Where(i => text[i] == '"' && i + 2 < text.Length && char.IsLetter(text[i + 1])).ToList();
                if (quotes.Count == 0)
                    return text;
                int at = quotes[random.Next(quotes.Count)] + 1;
                return text[..at] + (char)('a' + random.Next(26)) + text[(at + 1)..];
            }
            case 6:
                return text.Replace("true", "false").Replace(":1,", ":0,");
            default:
            {
                // A record repeated, or a list emptied.
                int open = text.IndexOf("[{", StringComparison.Ordinal);
                int close = open < 0 ? -1 : text.IndexOf('}', open);
                if (open < 0 || close < 0)
                    return text + text;
                var record = text[(open + 1)..(close + 1)];
                return random.Next(2) == 0 ? text.Insert(open + 1, record + ",") : text[..(open + 1)] + text[(close + 1)..].TrimStart(',');
            }
        }
    }
}
