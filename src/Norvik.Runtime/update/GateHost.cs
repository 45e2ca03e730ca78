using System.Collections;
using System.Globalization;
using Norvik.Engine;

namespace Norvik;

/// <summary>One backup gate as the speed test measures it: five probes of its "/auth/speedtest".</summary>
public sealed class GateHost
{
    public const int SpeedTestTimes = 5;
    public const float SuccessRatio = 0.8f;
    public const int ProbeTimeout = 2;
    public const int FastAnswerMs = 299;
    public const double PauseAfterFastAnswer = 0.3;
    public const int DefaultGateBonusMs = 50;

    public GateHost(string host)
    {
        Host = host;
        var fields = host.Split(':');
        HostBase = IP = fields[0];
        Port = fields.Length > 1 ? fields[1] : "";
    }

    /// <summary>The entry as configured: host, port and a third field, separated by ':'.</summary>
    public string Host { get; }
    public string HostBase { get; }
    public string IP { get; }
    public string Port { get; }
    public int Delay { get; internal set; }
    public float Success { get; internal set; }
    public bool Tested { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>Measures the entry; one without a port ends as not tested.</summary>
    public IEnumerator Ping()
    {
        if (Port.Length == 0)
        {
            IsDone = true;
            yield break;
        }
        yield return pingTest(IP, Port);
    }

#pragma warning disable IDE1006 // the scripts' name
    /// <summary>Five probes one after another; a pause of 0.3 s follows every answer that came within 299 ms.</summary>
    public IEnumerator pingTest(string ip, string port)
#pragma warning restore IDE1006
    {
        var successes = 0;
        var sum = 0;
        for (var i = 0; i < SpeedTestTimes; i++)
        {
            var t0 = NetPing.NowMs();
            using var request = new WebRequest("https://" + ip + ":" + port + "/auth/speedtest") { Timeout = ProbeTimeout };
            yield return request.Send();
            if (!request.IsSuccess) continue;
            var elapsed = NetPing.NowMs() - t0;
            if (request.Text == "ok")
            {
                successes += 1;
                sum += (int)(elapsed / 2);
            }
            if (elapsed <= FastAnswerMs) yield return new WaitForSeconds(PauseAfterFastAnswer);
        }
        Delay = successes != 0 ? sum / successes : 0;
        Tested = true;
        IsDone = true;
        Success = successes / (float)SpeedTestTimes;
        if (HostBase == GateConfig.DefaultGateHost()) Delay = Math.Max(1, Delay - DefaultGateBonusMs);
    }

    public void PrintInfo(string title) =>
        Log.Info(title + " ping status: " + string.Format(CultureInfo.InvariantCulture, "host: {0}, success: {1}%, delay: {2}, tested: {3}",
            Host, (int)(Success * 100), Delay, Tested));
}
