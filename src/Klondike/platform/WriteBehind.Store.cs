/*
 * Gives journal code byte-level access to one key: its text in prefs and its ordered entries in
 * journal. Reads go straight to the owner's connection, which must be open before any call; Append
 * inserts here, while Replace is passed to the owner. Both keep a cached entry count in step, so a
 * count is queried at most once per instance.
 */
using Microsoft.Data.Sqlite;

namespace Klondike.Platform;

internal sealed partial class WriteBehind
{
    /// <summary>One key's text and journal on the saving thread's connection, inside the request's transaction.</summary>
    private sealed class Store(WriteBehind owner, string key) : IJournalStore
    {
        private int? _count;

        /// <summary>
        /// Null when the key has no row of kind 'text' or its text is NULL; the cast hands back the
        /// stored bytes undecoded.
        /// </summary>
        public byte[]? ReadText()
        {
            using var command = owner._connection!.CreateCommand();
            command.CommandText = "SELECT CAST(text_value AS BLOB) FROM prefs WHERE key = $key AND kind = 'text'";
            command.Parameters.AddWithValue("$key", key);
            return command.ExecuteScalar() as byte[];
        }

        public IReadOnlyList<byte[]> ReadJournal()
        {
            using var command = owner._connection!.CreateCommand();
            command.CommandText = "SELECT CAST(entry AS BLOB) FROM journal WHERE key = $key ORDER BY seq";
            command.Parameters.AddWithValue("$key", key);
            var entries = new List<byte[]>();
            // A NULL entry becomes an empty array, so it still holds its place in seq order.
            using var reader = command.ExecuteReader();
            while (reader.Read()) entries.Add(reader.IsDBNull(0) ? [] : (byte[])reader.GetValue(0));
            return entries;
        }

        public int JournalCount
        {
            get
            {
                if (_count is { } n) return n;
                using var command = owner._connection!.CreateCommand();
                command.CommandText = "SELECT count(*) FROM journal WHERE key = $key";
                command.Parameters.AddWithValue("$key", key);
                _count = Convert.ToInt32(command.ExecuteScalar());
                return _count.Value;
            }
        }

        public void Append(ReadOnlyMemory<byte> entry)
        {
            using var command = owner._connection!.CreateCommand();
            command.CommandText = "INSERT INTO journal (key, entry) VALUES ($key, CAST($entry AS TEXT))";
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.Add(new SqliteParameter("$entry", entry));
            // Counted before the insert: with 2 rows stored this gives 2, then 3; a first count
            // taken afterwards would already be 3 and end at 4.
            var before = JournalCount;
            owner.BeginWriting();
            command.ExecuteNonQuery();
            _count = before + 1;
            Interlocked.Add(ref owner._bytesWritten, entry.Length);
        }

        public void Replace(ReadOnlyMemory<byte> text)
        {
            owner.Replace(key, text);
            // Set without a query, so it is right only while the owner's Replace leaves this key
            // no journal rows.
            _count = 0;
        }
    }
}
