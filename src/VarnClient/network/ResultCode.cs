namespace VarnClient.Define;

/// <summary>Outcomes of the account operations, as the scripts see them; distinct from the protocol's own result code.</summary>
public enum ResultCode
{
    Success = 0,
    Failed = 1,
    ExistUser = 2,
}
