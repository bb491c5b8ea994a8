using System.Globalization;

namespace Oskerfell.Scale.Bench;

/// <summary>
/// The raw Redis figures the service's are set beside, on copies of the world board on the node that
/// holds it: ZREVRANK of one member, as redis-benchmark asks it out of the box (that member's path
/// through the set stays in the processor's cache), ZREVRANK of members all over the board, as the
/// bench's players ask, and ZADD. Each <see cref="Measure"/> takes one round of them; the ratios are
/// to the rounds' mean, since a single round moved by up to half between runs of the same build.
/// The machine's pace also drifts within a run, by a third between the first round and the last,
/// so a case at 16 clients also gets ZREVRANK rounds of its own, just before and just after it
/// (<see cref="MeasureBeside"/>), and a ratio to those.
/// </summary>
internal sealed class RedisAnchors
{
    private const int Chunk = 50_000;

    // Copies a slice of the board, its members renamed to their place in it as the 12 digits
    // redis-benchmark puts for __rand_int__. KEYS: board, copy. ARGV: first place, count.
    private const string RenamedSlice =
        """
        local rows = redis.call('ZRANGE', KEYS[1], ARGV[1], ARGV[1] + ARGV[2] - 1, 'WITHSCORES')
        for i = 1, #rows, 2 do
          redis.call('ZADD', KEYS[2], rows[i + 1], string.format('%012d', ARGV[1] + (i - 1) / 2))
        end
        return #rows / 2
        """;

    private readonly string _node;
    private readonly string _oneMemberKey;
    private readonly string _allOverKey;
    private readonly string _oneMember;
    private readonly int _members;
    private readonly Dictionary<(string Command, int Clients), List<(double PerSecond, double P50, double P99)>> _rounds = [];
    private readonly Dictionary<string, List<(double OneMember, double AllOver)>> _beside = [];

    // The copies' names start with the board's, hash tag and all, so they live on its node.
    private RedisAnchors(string node, string board, string oneMember, int members)
    {
        _node = node;
        _oneMemberKey = board + ":anchor";
        _allOverKey = board + ":anchor-all-over";
        _oneMember = oneMember;
        _members = members;
    }

    /// <param name="board">The world board's sorted set.</param>
    public static RedisAnchors Prepare(string node, string board, int players)
    {
        var anchors = new RedisAnchors(node, board, (players / 2).ToString("x24"), players);
        RedisBenchmark.Cli(node, "COPY", board, anchors._oneMemberKey, "REPLACE");
        RedisBenchmark.Cli(node, "DEL", anchors._allOverKey);
        for (var first = 0; first < players; first += Chunk)
        {
            RedisBenchmark.Cli(node, "EVAL", RenamedSlice, "2", board, anchors._allOverKey,
                first.ToString(CultureInfo.InvariantCulture), Chunk.ToString(CultureInfo.InvariantCulture));
        }

        return anchors;
    }

    /// <summary>One round of every raw command, at one client, at eight (the embedded store's crowd) and at 16.</summary>
    public void Measure()
    {
        foreach (var clients in new[] { 1, 8, 16 })
        {
            var requests = clients * 10_000;
            Add("ZREVRANK", clients, RedisBenchmark.Run(_node, clients, requests, _members, "ZREVRANK", _oneMemberKey, _oneMember));
            Add("ZREVRANK all over", clients, RedisBenchmark.Run(_node, clients, requests, _members, "ZREVRANK", _allOverKey, "__rand_int__"));
            Add("ZADD", clients, RedisBenchmark.Run(_node, clients, requests, _members, "ZADD", _oneMemberKey, "__rand_int__", "m:__rand_int__"));
        }
    }

    /// <summary>
    /// One round of ZREVRANK at 16 clients, on one member and all over, for the case named
    /// <paramref name="label"/>; of ZADD (twice) for a case of <paramref name="writes"/>.
    /// </summary>
    public void MeasureBeside(string label, bool writes = false)
    {
        if (!_beside.TryGetValue(label, out var rounds))
        {
            _beside[label] = rounds = [];
        }

        rounds.Add(writes
            ? (ZaddAt16(), ZaddAt16())
            : (ZrevrankAt16(_oneMemberKey, _oneMember), ZrevrankAt16(_allOverKey, "__rand_int__")));
    }

    public void Remove() => RedisBenchmark.Cli(_node, "DEL", _oneMemberKey, _allOverKey);

    public void Print()
    {
        Console.WriteLine("raw redis-benchmark on copies of the world board (\"all over\": members all over it; else one member), rounds before and after");
        foreach (var ((command, clients), rounds) in _rounds)
        {
            var each = string.Join(" / ", rounds.Select(r => r.PerSecond.ToString("F0", CultureInfo.InvariantCulture)));
            Console.WriteLine($"{command,-18} {clients,3} clients  {Mean(command, clients),9:F0} req/s (rounds {each})   p50 {rounds.Average(r => r.P50):F2} ms  p99 {rounds.Average(r => r.P99):F2} ms");
        }
    }

    /// <summary>How <paramref name="perSecond"/> compares with the raw command's mean, for ZREVRANK with both anchors.</summary>
    public string Ratios(double perSecond, string command, int clients) => command == "ZREVRANK"
        ? $"{perSecond / Mean(command, clients):P0} of raw ZREVRANK on one member, {perSecond / Mean("ZREVRANK all over", clients):P0} on members all over the board"
        : $"{perSecond / Mean(command, clients):P0} of raw {command}";

    /// <summary>How <paramref name="perSecond"/> compares with the ZREVRANK rounds taken beside the case <paramref name="label"/>.</summary>
    public string BesideRatios(double perSecond, string label)
    {
        var (oneMember, allOver) = (_beside[label].Average(r => r.OneMember), _beside[label].Average(r => r.AllOver));
        return $"beside the case itself {perSecond / oneMember:P0} and {perSecond / allOver:P0} (raw {oneMember:F0} and {allOver:F0} req/s)";
    }

    /// <summary>How <paramref name="perSecond"/> compares with the ZADD rounds taken beside the write case <paramref name="label"/>.</summary>
    public string BesideWriteRatio(double perSecond, string label)
    {
        var zadd = _beside[label].Average(r => (r.OneMember + r.AllOver) / 2);
        return $"beside the case itself {perSecond / zadd:P0} (raw ZADD {zadd:F0} req/s)";
    }

    private double ZrevrankAt16(string key, string member) => RedisBenchmark.Run(_node, 16, 160_000, _members, "ZREVRANK", key, member).PerSecond;

    private double ZaddAt16() => RedisBenchmark.Run(_node, 16, 160_000, _members, "ZADD", _oneMemberKey, "__rand_int__", "m:__rand_int__").PerSecond;

    private double Mean(string command, int clients) => _rounds[(command, clients)].Average(r => r.PerSecond);

    private void Add(string command, int clients, (double PerSecond, double P50, double P99) figures)
    {
        if (!_rounds.TryGetValue((command, clients), out var rounds))
        {
            _rounds[(command, clients)] = rounds = [];
        }

        rounds.Add(figures);
    }
}
