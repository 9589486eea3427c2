/*
 * Streams a download straight into a file. The constructor opens the file, ReceiveData appends
 * each chunk and counts its bytes, and CompleteContent closes it. The two counters go through
 * Interlocked and Volatile, so GetProgress may be called from another thread than the one that
 * receives.
 */
using Engine.Net;

namespace Veko.UI;

public static partial class OpeningMovieFileManager
{
    /// <summary>Writes the streamed movie to its save path, replacing any old file.</summary>
    public sealed class OPMovieDownloadHandler : DownloadHandler
    {
        public FileStream? fs;
        public int contentLength;
        public int offset;

        public OPMovieDownloadHandler(string savePath)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(savePath)!);
            fs = new FileStream(savePath, FileMode.Create, FileAccess.Write, FileShare.None);
        }

        protected override bool ReceiveData(byte[]? data, int length)
        {
            if (data is null || length <= 0 || fs is null) return false;
            fs.Write(data, 0, length);
            Interlocked.Add(ref offset, length);
            return true;
        }

        protected override void ReceiveContentLength(long length) =>
            Volatile.Write(ref contentLength, (int)Math.Clamp(length, 0, int.MaxValue));

        protected override void CompleteContent()
        {
            // Taking the stream out of the field makes a second call do nothing and makes any
            // later ReceiveData return false.
            var stream = Interlocked.Exchange(ref fs, null);
            if (stream is null) return;
            stream.Flush();
            stream.Dispose();
        }

        public override float GetProgress()
        {
            // Progress stays 0 until a length is known; 50 of 200 bytes gives 0.25.
            int length = Volatile.Read(ref contentLength);
            return length <= 0 ? 0f : Math.Clamp(Volatile.Read(ref offset) / (float)length, 0f, 1f);
        }
    }
}
