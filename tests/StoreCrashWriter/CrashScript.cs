using Engine;

namespace StoreCrashWriter;

/// <summary>
/// The writes of step n, the same for the writer and for the test that checks what survived: after steps 1..m a
/// store holds exactly <see cref="Expected"/>(m).
/// </summary>
internal static class CrashScript
{
    public const int TextKeys = 200;
    public const int IntKeys = 50;

    public static void Apply(IPreferenceStore store, int n, bool withBlob = true)
    {
        store.SetInt("n", n);
        store.SetFloat("half", n * 0.5f);
        store.SetString("t" + n % TextKeys, "v" + n);
        store.SetInt("i" + n % IntKeys, n * 7);
        if (n % 13 == 0) store.DeleteKey("t" + (n + 100) % TextKeys);
        if (n % 97 == 0) store.DeleteKey("i" + (n + 25) % IntKeys);
        // a value of a few pages so that a commit spans several writes
        if (withBlob) store.SetString("blob", Blob(n));
    }

    public static string Blob(int n) => new((char)('a' + n % 26), 500 + n * 37 % 9000);

    public static MemoryPreferenceStore Expected(int m)
    {
        var store = new MemoryPreferenceStore();
        for (var n = 1; n <= m; n++) Apply(store, n, withBlob: false);
        if (m > 0) store.SetString("blob", Blob(m));
        return store;
    }
}
