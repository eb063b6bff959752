namespace IdleGarrow.Content;

/// <summary>Request profiling, declared for completeness; nothing creates it.</summary>
public sealed class AddressableProfiler
{
    public sealed class RequestInfo
    {
        public RequestInfo(string fileName, long size)
        {
            this.fileName = fileName;
            this.size = size;
        }

        public string fileName;
        public long size;
    }
}
