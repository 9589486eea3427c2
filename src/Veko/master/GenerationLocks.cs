/*
 * Loads the generation locks and finds them by publication or by id. Converter fills each row from
 * its record, and both lookups read the rows Holder keeps. A row carries two start times:
 * PublishedList goes by publish_start, while unlock_start is only loaded here, so being listed
 * does not show that the unlock time has come.
 */
namespace Master;

/// <summary>The generation locks. Table "generation_locks".</summary>
public class GenerationLocks : Holder<GenerationLocksEntity>
{
    public const string TableName = "generation_locks";

    /// <summary>A new list of the rows whose start is at or before now, in stored order.</summary>
    public static List<GenerationLocksEntity> PublishedList => Select(r => r.IsPublished());

    /// <summary>
    /// Matches the lock's own id, not its generation_id, and ignores publication. Null when no row
    /// matches.
    /// </summary>
    public static GenerationLocksEntity? GetGenerationLocksEntityFromId(int id) => Rows.FirstOrDefault(r => r.id == id);

    /// <summary>
    /// The three texts pass an explicit default to the reader, while the numbers use the reader's
    /// own.
    /// </summary>
    public override GenerationLocksEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            generation_id = RecordReader.Int(record, "generation_id"),
            name = RecordReader.Text(record, "name", defaultValue: RecordReader.Backspace),
            challenge_comment = RecordReader.Text(record, "challenge_comment", defaultValue: RecordReader.Backspace),
            challenge_hint = RecordReader.Text(record, "challenge_hint", defaultValue: RecordReader.Backspace),
            use_inventory_id = RecordReader.Int(record, "use_inventory_id"),
            use_inventory_foreign_id = RecordReader.Int(record, "use_inventory_foreign_id"),
            use_inventory_count = RecordReader.Int(record, "use_inventory_count"),
            publish_start = RecordReader.Long(record, "publish_start"),
            unlock_start = RecordReader.Long(record, "unlock_start"),
            take_pkpk_free = RecordReader.Int(record, "take_pkpk_free"),
            take_friend_talk_id = RecordReader.Int(record, "take_friend_talk_id"),
            take_inventory_count = RecordReader.Int(record, "take_inventory_count"),
        };
}
