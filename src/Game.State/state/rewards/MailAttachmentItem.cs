namespace IdleGarrow.State;

/// <summary>One mail attachment: item type, id and a whole count.</summary>
public sealed class MailAttachmentItem
{
    public int type;
    public string id = string.Empty;
    public long count;
}
