using Bramble;

namespace Graft;

/// <summary>The result evaluation of the finished tree.</summary>
public class ResultManager : AbstractService<ResultManager>
{
}
