namespace Pitwick.Platform.Services;

/// <summary>The status line and the headers of an HTTP answer that matter to <see cref="DirectWebGet"/>.</summary>
readonly record struct AnswerHead(int Status, long? ContentLength, bool Chunked, string? Location);
