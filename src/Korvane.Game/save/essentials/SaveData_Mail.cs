/*
 * Moves the player's inbox and friend-gift state between the game and its saves, as a binary
 * stream, a tree of numbered keys or JSON. Mail goes out through GetSaveDataForSaving, which
 * RegisterEssential places among VxSaveLoad's accessors and which copies MailManager's mails into
 * the one record in s_kept. It comes in through Read or Import, followed by InitMailFromSaveData.
 * SaveData_Mail holds a list of SaveData_MailStatus and SaveData_FriendGift a list of
 * SaveData_FriendGiftItem, and each holder has its items write and read themselves. The
 * friend-gift records only hold data and touch no game state.
 */
using System.Globalization;

namespace Zarvo.Korvane;

public class SyncData_Mail : VxSyncObject
{
    public enum Keys { STATUSES = 0, EXPIRE = 1 }
}

/// <summary>The inbox: one status per mail and the ids of expired mails; file "_Mail", format 1.</summary>
public class SaveData_Mail : IJsonSaveRecord, IBinarySerialization
{
    public const int Format = 1;
    public List<SaveData_MailStatus> m_statuses = new();
    /// <summary>
    /// May be null: Write then stores an empty list, while Export and WriteJson leave the key out.
    /// The two gathering methods assign what MailManager.ExpireMails returns and make no copy of
    /// it.
    /// </summary>
    public List<string>? m_expiremail = new();

    public SaveData_Mail() { }
    public SaveData_Mail(VxBinaryReader reader) => Read(reader);

    /// <summary>
    /// Makes a new record on each call, unlike GetSaveDataForSaving, whose result is overwritten by
    /// the next call.
    /// </summary>
    public static SaveData_Mail GetSaveDataObject()
    {
        var s = new SaveData_Mail { m_expiremail = MailManager.ExpireMails };
        foreach (var mail in MailManager.SaveMails) s.m_statuses.Add(mail.GetSaveDataObject());
        return s;
    }

    // The record the saves fill again each time (each save writes it before game code runs again).
    private static SaveData_Mail? s_kept;

    /// <summary>As <see cref="GetSaveDataObject"/>, in the one record every save fills again, its statuses too.</summary>
    public static SaveData_Mail GetSaveDataForSaving()
    {
        var s = s_kept ??= new SaveData_Mail();
        s.m_expiremail = MailManager.ExpireMails;
        var mails = MailManager.SaveMails;
        // Refills the kept statuses by position and makes new ones only past their end. With 3
        // kept and 5 mails, slots 0 to 2 are refilled and 3 and 4 are added. A slot may hold a
        // different mail than last time, so FillSaveData has to set each field of the status.
        for (int i = 0; i < mails.Count; i++)
        {
            if (i < s.m_statuses.Count) mails[i].FillSaveData(s.m_statuses[i]);
            else s.m_statuses.Add(mails[i].GetSaveDataObject());
        }
        // Cuts off what is left over when there are fewer mails than before: with 5 kept and 3
        // mails it removes 2 from index 3. Without this, mails that are gone would be saved again
        // in their last state.
        if (s.m_statuses.Count > mails.Count) s.m_statuses.RemoveRange(mails.Count, s.m_statuses.Count - mails.Count);
        return s;
    }

    /// <summary>
    /// Registers the method, not a record, so the mails are gathered when the accessor is called
    /// and not now.
    /// </summary>
    public static void RegisterEssential() => VxSaveLoad.saveAccessors[VxSaveLoad.MAIL] = GetSaveDataForSaving;

    public static void InitMailFromSaveData(SaveData_Mail s)
    {
        // The record replaces the inbox and is not merged into it. A status that FromSave answers
        // with null is skipped, so the inbox can end up shorter than the record.
        MailManager.SaveMails.Clear();
        foreach (var st in s.m_statuses)
            if (MailStatus.FromSave(st) is { } mail) MailManager.SaveMails.Add(mail);
        // Sets the record's own field as well, so the manager is given a list even when the record
        // had none, and given that same list rather than a copy.
        s.m_expiremail ??= new List<string>();
        MailManager.ExpireMails = s.m_expiremail;
    }

    public void DEBUG_ClearMailSave()
    {
        // Both lists are emptied in place, so another holder of the same expired-mail list finds
        // it empty too.
        m_statuses.Clear();
        m_expiremail?.Clear();
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_statuses.Count);
        foreach (var s in m_statuses) s.Write(w);
        // Uses the writer's own list overload, which Read answers with ReadList; the counted
        // helpers used for the tome tips are a separate pair.
        w.Write(m_expiremail ?? new List<string>());
    }

    public void Read(VxBinaryReader r)
    {
        if (r.Read<int>() < 1) return;
        // Comes after the format test, so a number below 1 leaves the record as it was. It is
        // needed because the loop adds to the list, and a second Read would otherwise double the
        // statuses.
        m_statuses.Clear();
        int n = r.ReadCount(4, "mail statuses");
        for (int i = 0; i < n; i++) m_statuses.Add(new SaveData_MailStatus(r));
        m_expiremail = r.ReadList<string>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_Mail();
        t.SetValue((int)SyncData_Mail.Keys.STATUSES, VxSyncUtils.SerializeSyncObjectList(m_statuses));
        if (m_expiremail is not null) t.SetValue((int)SyncData_Mail.Keys.EXPIRE, VxSyncUtils.SerializeList(m_expiremail));
        return t;
    }

    /// <summary>The text of <see cref="Export"/>, written straight.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Key((int)SyncData_Mail.Keys.STATUSES);
        w.StartObject();
        // The position in the list becomes the key, so two mails stand under 0 and 1 inside the
        // STATUSES object.
        for (int i = 0; i < m_statuses.Count; i++) { w.Key(i); m_statuses[i].WriteJson(w); }
        w.EndObject();
        if (m_expiremail is not null) { w.Key((int)SyncData_Mail.Keys.EXPIRE); RecordJson.Strings(w, m_expiremail); }
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The mail");
        // Cleared before the node is looked for, so a tree without statuses leaves none, not the
        // earlier ones.
        m_statuses.Clear();
        if (TreeRead.Node(tree, (int)SyncData_Mail.Keys.STATUSES, out var statuses))
            m_statuses.AddRange(TreeRead.Records(statuses, n => { var s = new SaveData_MailStatus(); s.Import(n); return s; }));
        // Unlike the statuses, the ids already in the record are kept when the key is missing; in
        // a new record that is an empty list.
        m_expiremail = EssentialRead.Strings(tree, (int)SyncData_Mail.Keys.EXPIRE) ?? m_expiremail;
    }
}

public class SyncData_MailStatus : VxSyncObject
{
    public enum Keys { ID = 0, Viewed = 1, Received = 2, Timeout = 3, GiftData = 4 }
}

/// <summary>One mail's state: viewed, received, its timeout (server seconds) and its gift as JSON text; format 1.</summary>
public class SaveData_MailStatus : ISyncObject, IBinarySerialization
{
    public const int Format = 1;
    /// <summary>
    /// Null leaves the key out of the tree and the JSON, but the binary form writes it as an empty
    /// text, so there null and empty can't be told apart. The same holds for m_giftData.
    /// </summary>
    public string? m_id;
    public bool m_viewed, m_received;
    public long m_timeout;
    public string? m_giftData;

    public SaveData_MailStatus() { }
    public SaveData_MailStatus(VxBinaryReader reader) => Read(reader);

    public void Write(VxBinaryWriter w)
    {
        // Each status leads with its own format number, apart from the inbox's, and Read tests it
        // for each mail.
        w.Write(Format);
        w.Write(m_id ?? ""); w.Write(m_viewed); w.Write(m_received); w.Write(m_timeout); w.Write(m_giftData ?? "");
    }

    public void Read(VxBinaryReader r)
    {
        if (r.Read<int>() < 1) return;
        m_id = r.Read<string>(); m_viewed = r.Read<bool>(); m_received = r.Read<bool>(); m_timeout = r.Read<long>(); m_giftData = r.Read<string>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_MailStatus();
        if (m_id is not null) t.SetValue((int)SyncData_MailStatus.Keys.ID, m_id);
        t.SetValue((int)SyncData_MailStatus.Keys.Viewed, m_viewed);
        t.SetValue((int)SyncData_MailStatus.Keys.Received, m_received);
        // Stored as text in the invariant culture, so it does not vary with the machine's language
        // settings; Import gets the number back through TreeRead.Long.
        t.SetValue((int)SyncData_MailStatus.Keys.Timeout, m_timeout.ToString(CultureInfo.InvariantCulture));
        if (m_giftData is not null) t.SetValue((int)SyncData_MailStatus.Keys.GiftData, m_giftData);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (m_id is not null) w.String((int)SyncData_MailStatus.Keys.ID, m_id);
        w.Bool((int)SyncData_MailStatus.Keys.Viewed, m_viewed);
        w.Bool((int)SyncData_MailStatus.Keys.Received, m_received);
        w.LongText((int)SyncData_MailStatus.Keys.Timeout, m_timeout);
        if (m_giftData is not null) w.String((int)SyncData_MailStatus.Keys.GiftData, m_giftData);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("A mail status");
        m_id = TreeRead.String(tree, (int)SyncData_MailStatus.Keys.ID);
        m_viewed = TreeRead.Bool(tree, (int)SyncData_MailStatus.Keys.Viewed);
        m_received = TreeRead.Bool(tree, (int)SyncData_MailStatus.Keys.Received);
        m_timeout = TreeRead.Long(tree, (int)SyncData_MailStatus.Keys.Timeout);
        m_giftData = TreeRead.String(tree, (int)SyncData_MailStatus.Keys.GiftData);
    }
}

public class SyncData_FriendGift : VxSyncObject
{
    public enum Keys { Amount = 0, FriendGiftItem = 1, Claimed = 2, EverReceived = 3 }
}

/// <summary>
/// The friend-gift counter, the gift requests handled and the gifts collected that the server may not yet know are
/// taken, and whether a first collect-all's friend creature came, held by the player data; format 3 (format 1 has no
/// claims, format 2 not the friend creature's mark).
/// </summary>
public class SaveData_FriendGift : IJsonSaveRecord
{
    /// <summary>
    /// Read puts the stored number in a local and leaves this at 3, so a record loaded from format
    /// 1 or 2 is written back with all the parts of format 3.
    /// </summary>
    public int Format = 3;
    public int Amount;
    public List<SaveData_FriendGiftItem> friendGiftItem = new();
    public List<string> claimed = new();
    public bool everReceived;

    public SaveData_FriendGift() { }
    public SaveData_FriendGift(VxBinaryReader reader) => Read(reader);
    public SaveData_FriendGift(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format); w.Write(Amount);
        w.Write(friendGiftItem.Count);
        foreach (var item in friendGiftItem) item.Write(w);
        w.Write(claimed);
        w.Write(everReceived);
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) return;
        Amount = r.Read<int>();
        friendGiftItem = new List<SaveData_FriendGiftItem>();
        int n = r.ReadCount(12, "friend gifts");
        for (int i = 0; i < n; i++) friendGiftItem.Add(new SaveData_FriendGiftItem(r));
        // Older records are shorter: format 1 ends after the items and format 2 after the claims.
        // The test must come before the read in the next line too, since && then skips the read
        // for format 2, where the next byte is no longer part of this record.
        claimed = format >= 2 ? r.ReadList<string>() : new List<string>();
        everReceived = format >= 3 && r.Read<bool>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_FriendGift();
        t.SetValue((int)SyncData_FriendGift.Keys.Amount, Amount);
        t.SetValue((int)SyncData_FriendGift.Keys.FriendGiftItem, VxSyncUtils.SerializeSyncObjectList(friendGiftItem));
        // The claims and the mark are stored only when there are any, and the tree has no format
        // key, so a tree with neither looks just like one from before they existed. WriteJson must
        // keep the same two conditions.
        if (claimed.Count > 0) t.SetValue((int)SyncData_FriendGift.Keys.Claimed, VxSyncUtils.SerializeList(claimed));
        if (everReceived) t.SetValue((int)SyncData_FriendGift.Keys.EverReceived, true);
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        w.Put((int)SyncData_FriendGift.Keys.Amount, Amount);
        w.List((int)SyncData_FriendGift.Keys.FriendGiftItem, friendGiftItem);
        if (claimed.Count > 0) w.List((int)SyncData_FriendGift.Keys.Claimed, claimed);
        if (everReceived) w.Put((int)SyncData_FriendGift.Keys.EverReceived, true);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The friend gifts");
        Amount = TreeRead.Int(tree, (int)SyncData_FriendGift.Keys.Amount);
        friendGiftItem = TreeRead.Node(tree, (int)SyncData_FriendGift.Keys.FriendGiftItem, out var items)
            ? TreeRead.Records(items, n => new SaveData_FriendGiftItem(n))
            : new List<SaveData_FriendGiftItem>();
        // A missing key is the normal form of having no claims, so it gives a new empty list and
        // does not keep the old claims.
        claimed = TreeRead.Node(tree, (int)SyncData_FriendGift.Keys.Claimed, out var keys) ? TreeRead.Strings(keys) : new List<string>();
        everReceived = TreeRead.Bool(tree, (int)SyncData_FriendGift.Keys.EverReceived);
    }
}

public class SyncData_FriendGiftItem : VxSyncObject
{
    public enum Keys { ID = 0, ResetTime = 1 }
}

/// <summary>One handled gift request and the time (UTC file time) from which it may be handled again; format 1.</summary>
public class SaveData_FriendGiftItem : IJsonSaveRecord
{
    public int Format = 1;
    public string? giftId;
    /// <summary>
    /// File time counts steps of 100 nanoseconds, so a single hour is 36,000,000,000, already too
    /// large for an int. A mail's m_timeout is in another unit, and the two can't be compared
    /// directly.
    /// </summary>
    public long resetTime;

    public SaveData_FriendGiftItem() { }
    public SaveData_FriendGiftItem(VxBinaryReader reader) => Read(reader);
    public SaveData_FriendGiftItem(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter w) { w.Write(Format); w.Write(giftId ?? ""); w.Write(resetTime); }

    public void Read(VxBinaryReader r)
    {
        // Below 1 the id and time stay unread, so a new item keeps a null id and time 0.
        if (r.Read<int>() < 1) return;
        giftId = r.Read<string>(); resetTime = r.Read<long>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_FriendGiftItem();
        // A null id leaves the key out here and in WriteJson, while Write stores it as an empty
        // text.
        if (giftId is not null) t.SetValue((int)SyncData_FriendGiftItem.Keys.ID, giftId);
        t.SetValue((int)SyncData_FriendGiftItem.Keys.ResetTime, resetTime.ToString(CultureInfo.InvariantCulture));
        return t;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (giftId is not null) w.Put((int)SyncData_FriendGiftItem.Keys.ID, giftId);
        w.NumberText((int)SyncData_FriendGiftItem.Keys.ResetTime, resetTime);
        w.EndObject();
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("A friend gift");
        giftId = TreeRead.String(tree, (int)SyncData_FriendGiftItem.Keys.ID);
        resetTime = TreeRead.Long(tree, (int)SyncData_FriendGiftItem.Keys.ResetTime);
    }
}
