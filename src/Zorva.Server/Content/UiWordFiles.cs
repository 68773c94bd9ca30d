/*
 * Loads the interface words of each language and adds blank or missing ones to the shared error
 * list, so one pass reports them together instead of stopping at the first.
 */
namespace Zorva.Server.Content;

/// <summary>Reads ui-words/{language}.json, flat objects of key → text.</summary>
internal static class UiWordFiles
{
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Read(string root,
        IReadOnlyList<string> languages, List<ContentError> errors)
    {
        var all = new Dictionary<string, IReadOnlyDictionary<string, string>>();
        foreach (string language in languages)
        {
            string file = $"ui-words/{language}.json";
            var words = PackJson.Read<Dictionary<string, string>>(root, file, errors, null, required: true);
            // A language without words is left out of the result, so its keys are not compared
            // below.
            if (words is null)
                continue;
            foreach (var (key, text) in words.Where(w => string.IsNullOrWhiteSpace(w.Value)))
                errors.Add(new ContentError(file, null, null, $"the word \"{key}\" is empty"));
            all[language] = words;
        }
        if (all.TryGetValue(LocalText.Fallback, out var english))
        {
            // The check runs one way: keys that only another language has go unreported, and a
            // blank word counts as present.
            foreach (var (language, words) in all.Where(a => a.Key != LocalText.Fallback))
                foreach (string key in english.Keys.Where(k => !words.ContainsKey(k)))
                    errors.Add(new ContentError($"ui-words/{language}.json", null, null, $"the word \"{key}\" is missing"));
        }
        return all;
    }
}
