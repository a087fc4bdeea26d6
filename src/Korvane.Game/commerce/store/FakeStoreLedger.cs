using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The test store's file of paid purchases the game has not confirmed yet ("store-purchases.json" in the data
/// folder): what a platform store keeps on its side, so a purchase survives a crash between the payment and the
/// grant and is offered again at the next start. Every change is written at once (a temporary file, flushed, then
/// moved over the old one).
/// </summary>
/// <remarks>
/// The file is untrusted: anyone can edit it. Each entry is checked when it is read (a receipt signed with the store
/// key, for the entry's product, with the entry's transaction id); an entry that fails is reported and never offered,
/// and the file as it was is kept aside beside it, so nothing is lost. The log names entries by transaction id only.
/// </remarks>
public sealed class FakeStoreLedger
{
    public const string FileName = "store-purchases.json";
    public const int Version = 1;
    /// <summary>The largest file read at all; a thousand purchases take well under this.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>One paid purchase: its product, transaction, receipt, and whether its payment is still outstanding.</summary>
    public sealed record Entry(string ProductId, string TransactionId, string Receipt, bool Deferred);

    private readonly string path;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> owned = new();

    public FakeStoreLedger(string folder) => path = Path.Combine(folder, FileName);

    public string FilePath => path;
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>The confirmed purchases of one-time products the player owns: a restore offers them again.</summary>
    public IReadOnlyList<Entry> Owned => owned;

    /// <summary>What the last <see cref="Load"/> refused or set aside, one line each (no tokens, no signatures).</summary>
    public List<string> Problems { get; } = new();

    /// <summary>
    /// Reads the file: entries that pass their check are kept; the others are reported and dropped from the file,
    /// whose old text is first copied aside. A missing file is an empty ledger. An entry for a product the store does
    /// not sell now stays in the file untouched but is not returned by <see cref="Deliverable"/>.
    /// </summary>
    public void Load(string key)
    {
        entries.Clear();
        owned.Clear();
        Problems.Clear();
        if (!File.Exists(path)) return;
        string text;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) { SetAside("the file is larger than " + MaxFileBytes + " bytes"); return; }
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now is not broken: leave the file for the next start.
            Report("the file cannot be read (" + e.GetType().Name + "); it is left as it is");
            return;
        }

        JsonArray? list, ownedList = null;
        bool dropped = false;
        try
        {
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject;
            list = root?["purchases"] as JsonArray;
            // Files written before one-time products were kept have no owned list. One that is no list loses only
            // itself: the purchases beside it are read as ever.
            if (list is not null && root!["owned"] is { } ownedNode)
            {
                ownedList = ownedNode as JsonArray;
                if (ownedList is null) { Report("the owned list is " + ownedNode.GetValueKind().ToString().ToLowerInvariant() + ", not a list; it is dropped"); dropped = true; }
            }
        }
        catch (JsonException) { list = null; }
        if (list is null) { SetAside("the file is not a purchase list"); return; }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var entry = Read(list[i], key, out var problem);
            if (entry is null) { Report("entry " + i + " refused: " + problem); dropped = true; continue; }
            if (!seen.Add(entry.TransactionId)) { Report("entry " + i + " refused: transaction " + entry.TransactionId + " is listed twice"); dropped = true; continue; }
            entries.Add(entry);
        }
        if (ownedList is not null)
            for (int i = 0; i < ownedList.Count; i++)
            {
                var entry = Read(ownedList[i], key, out var problem);
                if (entry is null) { Report("owned entry " + i + " refused: " + problem); dropped = true; continue; }
                if (!seen.Add(entry.TransactionId)) { Report("owned entry " + i + " refused: transaction " + entry.TransactionId + " is listed twice"); dropped = true; continue; }
                owned.Add(entry with { Deferred = false });
            }
        if (dropped)
        {
            CopyAside();
            Save();
        }
    }

    /// <summary>Keeps a confirmed one-time purchase as owned (once per transaction) and writes the file.</summary>
    public void AddOwned(Entry entry)
    {
        foreach (var e in owned)
            if (e.TransactionId == entry.TransactionId) return;
        owned.Add(entry with { Deferred = false });
        Save();
    }

    /// <summary>Whether the player owns a one-time product already.</summary>
    public bool Owns(string productId)
    {
        foreach (var e in owned)
            if (e.ProductId == productId) return true;
        return false;
    }

    /// <summary>The entries whose product the store sells and whose payment has come in, in file order.</summary>
    public IEnumerable<Entry> Deliverable(StoreProductCollection products)
    {
        foreach (var e in entries)
            if (!e.Deferred && products.WithID(e.ProductId) is not null) yield return e;
    }

    public Entry? Find(string? transactionId)
    {
        foreach (var e in entries)
            if (e.TransactionId == transactionId) return e;
        return null;
    }

    /// <summary>Adds a paid purchase and writes the file before anyone is told of it.</summary>
    public void Add(Entry entry)
    {
        entries.RemoveAll(e => e.TransactionId == entry.TransactionId);
        entries.Add(entry);
        Save();
    }

    /// <summary>Forgets a confirmed purchase; false when it was not listed.</summary>
    public bool Remove(string? transactionId)
    {
        if (entries.RemoveAll(e => e.TransactionId == transactionId) == 0) return false;
        Save();
        return true;
    }

    /// <summary>Marks every outstanding payment as paid; the count settled.</summary>
    public int SettleDeferred()
    {
        int n = 0;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Deferred) { entries[i] = entries[i] with { Deferred = false }; n++; }
        if (n > 0) Save();
        return n;
    }

    private static Entry? Read(JsonNode? node, string key, out string problem)
    {
        problem = "";
        if (node is not JsonObject o) { problem = "not an object"; return null; }
        string? product = Text(o, "product"), transaction = Text(o, "transaction"), receipt = Text(o, "receipt");
        bool deferred = o["deferred"] is JsonValue d && d.TryGetValue(out bool b) && b;
        if (string.IsNullOrEmpty(product) || product.Length > 128) { problem = "no product id"; return null; }
        if (!StoreReceipts.IsPlainTransactionId(transaction)) { problem = "no plain transaction id"; return null; }
        var verdict = StoreReceipts.Check(receipt, product, key, out var facts);
        if (verdict != ReceiptVerdict.Valid) { problem = "transaction " + transaction + ": " + StoreReceipts.Name(verdict); return null; }
        if (facts!.orderId != transaction) { problem = "transaction " + transaction + ": the receipt is for another transaction"; return null; }
        return new Entry(product, transaction!, receipt!, deferred);
    }

    private static string? Text(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private void Save()
    {
        var list = new JsonArray();
        foreach (var e in entries)
            list.Add(new JsonObject { ["product"] = e.ProductId, ["transaction"] = e.TransactionId, ["receipt"] = e.Receipt, ["deferred"] = e.Deferred });
        var ownedList = new JsonArray();
        foreach (var e in owned)
            ownedList.Add(new JsonObject { ["product"] = e.ProductId, ["transaction"] = e.TransactionId, ["receipt"] = e.Receipt });
        var text = new JsonObject { ["version"] = Version, ["purchases"] = list, ["owned"] = ownedList }.ToJsonString();
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The purchase still goes to the game (it was paid); only its copy for the next start could not be written.
            Report("the file could not be written (" + e.GetType().Name + "); the purchases of this run are kept in memory");
        }
    }

    /// <summary>The whole file is unusable: it moves aside and the ledger starts empty.</summary>
    private void SetAside(string why)
    {
        var aside = AsideName();
        Report(why + "; it is kept as " + Path.GetFileName(aside));
        try { File.Move(path, aside, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Report("the file could not be moved aside (" + e.GetType().Name + ")"); }
    }

    private void CopyAside()
    {
        try { File.Copy(path, AsideName(), overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Report("the file could not be copied aside (" + e.GetType().Name + ")"); }
    }

    private string AsideName()
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = path + "." + stamp + ".bad";
        for (int i = 2; File.Exists(name); i++) name = path + "." + stamp + "-" + i + ".bad";
        return name;
    }

    private void Report(string line)
    {
        Problems.Add(line);
        EngineLog.Error("[FakeStore] " + FileName + ": " + line);
        ErrorReporting.RecordException("FakeStoreLedgerRefused", line);
    }
}
