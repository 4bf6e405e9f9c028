/*
 * Sets a named value by rebuilding the whole profile record text and writing it to the account,
 * and gets one by searching the record already in memory, without a request. Data takes the new
 * record only once the write succeeds, so a get before then still sees the earlier value. Integers
 * travel as text through the same two paths.
 */
using System.Globalization;

namespace EndlessDrive.Game.Cloud;

// Named values: in the profile record while a player is logged in, in the local preference store otherwise.
public sealed partial class FirebasePlayerPrefs
{
    public static string StringAddOrReplaceValue(string name, string value)
    {
        if (string.IsNullOrEmpty(Data))
        {
            Log.Error("There is no data avaliable on FirebaseManager");
            return "";
        }
        return ProfileRecord.AddOrReplace(Data, name, value);
    }

    public static string GetValue(string name)
    {
        Log.Info("GetVale symbol: " + name);
        Log.Info("isLoggedIn: " + (_isLoggedIn ? "True" : "False"));
        Log.Info("Data is: " + Data);
        if (string.IsNullOrEmpty(Data)) return DATA_NOT_FOUND;
        return ProfileRecord.Find(Data, name) ?? DATA_NOT_FOUND;
    }

    public static void SetString(string name, string value, Callback? callback = null)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error("The name cannot be an empty string.");
            return;
        }
        if (string.IsNullOrWhiteSpace(value))
        {
            Log.Error("The value cannot be an empty string.");
            return;
        }
        if (isLoggedIn && Instance is { } store)
        {
            currentCallback = callback;
            var record = StringAddOrReplaceValue(name, value);
            // Empty text means no record is loaded, so no write starts and the callback is not
            // invoked.
            if (record.Length == 0) return;
            // The write's result goes to this caller, whatever request starts meanwhile.
            store.StartCoroutine(store.IenuSetDataFrom(store.currentUsername, store.currentPassword, record, r => Replaced(callback, r)));
            return;
        }
        Prefs.SetString(name, value);
        callback?.Invoke(SUCCESS_RESULT);
    }

    public static string GetString(string name, string fallback)
    {
        if (!isLoggedIn) return Prefs.GetString(name, fallback);
        var value = GetValue(name);
        // GetValue answers "Data not found" both for an absent name and for no loaded record;
        // either becomes the fallback.
        return value == DATA_NOT_FOUND ? fallback : value;
    }

    public static void SetInt(string name, int value, Callback? callback = null) =>
        SetString(name, value.ToString(CultureInfo.InvariantCulture), callback);

    /// <summary>
    /// The empty fallback does not parse, so a missing name gives 0, as does "1.5" or a number
    /// beyond the int range.
    /// </summary>
    public static int GetInt(string name) =>
        int.TryParse(GetString(name, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Invokes the latest stored callback, whereas Replaced calls the caller it was given.
    /// </summary>
    public static void OnValueReplaced(string result) => currentCallback?.Invoke(result);

    /// <summary>Hands a value write's result to the caller that asked for it.</summary>
    private static void Replaced(Callback? caller, string result) => caller?.Invoke(result);
}
