using System.Net;
using System.Net.Sockets;
using MyNetWork;

namespace Korvandel.Tests.net;

public class SocketPipeTests
{
    [Fact]
    public void BytesWaitingForASlowReaderGoOutWholeAndInOrderTillTheQueueOverflows()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var reader = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        reader.Connect((IPEndPoint)listener.LocalEndpoint);
        // No more progress for this long means the bytes are lost.
        reader.ReceiveTimeout = 30_000;
        var accepted = listener.AcceptSocket();
        listener.Stop();
        accepted.SendBufferSize = 4096;
        var pipe = new SocketPipe(accepted, 16, (_, _) => { });
        try
        {
            var sent = new MemoryStream();
            var got = new MemoryStream();
            var chunk = new byte[4096];
            int seq = 0;
            // Numbered sends of many lengths, so that a byte out of place or lost shows.
            byte[] Next()
            {
                var b = new byte[7 + seq * 37 % 500];
                for (int i = 0; i < b.Length; i++) b[i] = (byte)(seq * 31 + i);
                seq++;
                return b;
            }
            bool Send(byte[] b)
            {
                if (!pipe.Send(b)) return false;
                sent.Write(b);
                return true;
            }
            void Read() => got.Write(chunk, 0, reader.Receive(chunk));

            // Nobody reads: the system takes a little, the pipe keeps the rest.
            while (pipe.QueuedBytes < 200_000) Assert.True(Send(Next()));
            // Reading while more comes than goes: the front leaves and the back wraps round.
            long half = sent.Length / 2;
            while (got.Length < half)
            {
                Read();
                for (int i = 0; i < 20; i++) Assert.True(Send(Next()));
            }
            // Nobody reads again, till the queue is full. The pipe's own thread may still hand the system
            // what it has room for meanwhile, so the queue is judged as it stood just before the refused
            // send: only this thread adds to it.
            int before;
            byte[] refused;
            do
            {
                before = pipe.QueuedBytes;
                refused = Next();
            }
            while (Send(refused));
            Assert.True(pipe.Overflowed);
            Assert.InRange(before, SocketPipe.MaxQueuedBytes - refused.Length + 1, SocketPipe.MaxQueuedBytes);
            Assert.False(pipe.Send(new byte[1]));

            while (got.Length < sent.Length) Read();
            Assert.Equal(sent.ToArray(), got.ToArray());
        }
        finally
        {
            pipe.Close();
        }
    }
}
