namespace Oskerfell.Backend.Server.Ranks;

/// <summary>
/// The Lua scripts behind the ranks. Each runs atomically on the board's node in one round trip.
/// A board's sorted set holds player id → sort key; its hash holds player id → "score|achieved-at
/// milliseconds|display name", and its empty field holds <see cref="Complete"/> only once the
/// board holds every row of PostgreSQL in that form; otherwise readers go to PostgreSQL. Each call
/// a script makes costs the board's node a few µs, and every finished game reads its page there,
/// so the reads make as few as they can: the flag comes in the hash read they make anyway, and the
/// score comes with the detail, so no sort key is formatted as text on the node.
/// </summary>
internal static class RankScripts
{
    /// <summary>
    /// The flag of a complete board. Boards copied by builds that kept no score in the detail
    /// carry another value, so they count as incomplete and are copied again once.
    /// </summary>
    public const string Complete = "2";

    // Writes (member, key, detail) triples, each only where it beats the member's key: replaying an
    // older row, or a rebuild racing a live submission, can never lower a best. A copy (refresh)
    // also rewrites rows it finds at an equal key, so their details take the current form.
    private const string UpsertLoop =
        """
        local changed = 0
        for i = first, #ARGV, 3 do
          local current = redis.call('ZSCORE', KEYS[1], ARGV[i])
          local key = tonumber(ARGV[i + 1])
          if not current or tonumber(current) < key or (refresh and tonumber(current) == key) then
            redis.call('ZADD', KEYS[1], ARGV[i + 1], ARGV[i])
            redis.call('HSET', KEYS[2], ARGV[i], ARGV[i + 2])
            changed = changed + 1
          end
        end
        return changed
        """;

    /// <summary>KEYS: rows. ARGV: member, display name. Rewrites the name in the detail of a row the board holds; 1 when it did.</summary>
    public const string Rename =
        """
        local detail = redis.call('HGET', KEYS[1], ARGV[1])
        if not detail then return 0 end
        local kept = string.match(detail, '^[^|]*|[^|]*|')
        if not kept then return 0 end
        redis.call('HSET', KEYS[1], ARGV[1], kept .. ARGV[2])
        return 1
        """;

    /// <summary>KEYS: ranks, rows. ARGV: triples. Returns how many rows improved.</summary>
    public const string Upsert = "local first, refresh = 1, false\n" + UpsertLoop;

    /// <summary>
    /// KEYS: ranks, rows, rebuilding. ARGV: the rebuild's token, then triples. Returns -1, writing
    /// nothing, when the token is gone (the keys were flushed, or the rebuild lease ran out).
    /// </summary>
    public const string RebuildBatch =
        """
        if redis.call('GET', KEYS[3]) ~= ARGV[1] then return -1 end
        redis.call('PEXPIRE', KEYS[3], 60000)
        local first, refresh = 2, true
        """ + "\n" + UpsertLoop;

    /// <summary>KEYS: rows, rebuilding. ARGV: token. Marks the board complete if this rebuild still holds the lease.</summary>
    public const string FinishRebuild =
        $$"""
        if redis.call('GET', KEYS[2]) ~= ARGV[1] then return 0 end
        redis.call('HSET', KEYS[1], '', '{{Complete}}')
        redis.call('DEL', KEYS[2])
        return 1
        """;

    /// <summary>KEYS: rebuilding. ARGV: token. Gives up a copy's lease, if it is still that copy's.</summary>
    public const string ReleaseRebuild =
        """
        if redis.call('GET', KEYS[1]) ~= ARGV[1] then return 0 end
        return redis.call('DEL', KEYS[1])
        """;

    /// <summary>KEYS: rows, rebuilding. Forgets that the board is complete and ends a copy under way, together.</summary>
    public const string MarkBehind =
        """
        redis.call('HDEL', KEYS[1], '')
        redis.call('DEL', KEYS[2])
        return 0
        """;

    /// <summary>KEYS: ranks, rows. ARGV: member. -1 when not complete; {} without a row; else {rank from 0, detail}.</summary>
    public const string Entry =
        $$"""
        local read = redis.call('HMGET', KEYS[2], '', ARGV[1])
        if read[1] ~= '{{Complete}}' then return -1 end
        local rank = redis.call('ZREVRANK', KEYS[1], ARGV[1])
        if not rank then return {} end
        return {rank, read[2] or ''}
        """;

    /// <summary>
    /// KEYS: ranks, rows. ARGV: mode ("from" start | "around" member | "last" -), the start or
    /// member, count, and how many top rows to add (0 for none). -1 when not complete; else {first
    /// rank of the page from 0, how many rows the page has, the page's members followed by the top
    /// rows', the completeness flag followed by the details of those members in that order}.
    /// Around a player, the window keeps them in the middle and stays full near either end. The
    /// board's size is read only where the window runs off its bottom.
    /// </summary>
    public const string Page =
        $$"""
        local mode, count, top = ARGV[1], tonumber(ARGV[3]), tonumber(ARGV[4])
        local start = 0
        if mode == 'from' then
          start = tonumber(ARGV[2])
        elseif mode == 'last' then
          start = math.max(0, redis.call('ZCARD', KEYS[1]) - count)
        else
          local rank = redis.call('ZREVRANK', KEYS[1], ARGV[2])
          if rank then start = math.max(0, rank - math.floor((count - 1) / 2)) end
        end
        local rows = redis.call('ZREVRANGE', KEYS[1], start, start + count - 1)
        if mode == 'around' and start > 0 and #rows < count then
          start = math.max(0, redis.call('ZCARD', KEYS[1]) - count)
          rows = redis.call('ZREVRANGE', KEYS[1], start, start + count - 1)
        end
        local pageRows = #rows
        if top > 0 then
          for _, member in ipairs(redis.call('ZREVRANGE', KEYS[1], 0, top - 1)) do rows[#rows + 1] = member end
        end
        -- The completeness flag and every row's detail in one read of the hash: the rows read
        -- above count only if the flag is there.
        local details = redis.call('HMGET', KEYS[2], '', unpack(rows))
        if details[1] ~= '{{Complete}}' then return -1 end
        return {start, pageRows, rows, details}
        """;
}
