using Google.Protobuf;
using LiteNetLib;
using PbCommon;
using PbUser;

namespace Morrowfenwick.Server;

public sealed partial class GameServer
{
    /// <summary>"ReqLogin" in a frame of either kind is answered by a kind 1 "ResLogin", which the client hands to its scripts.</summary>
    private static class SignIn
    {
        public const string RequestName = "ReqLogin";
        public const string AnswerName = "ResLogin";

        /// <summary>False when the body is not a sign-in request.</summary>
        public static bool TryAnswer(GameServer server, NetPeer peer, ReadOnlySpan<byte> body)
        {
            ReqLogin request;
            try
            {
                request = ReqLogin.Parser.ParseFrom(body);
            }
            catch (InvalidProtocolBufferException)
            {
                return false;
            }

            var account = server._users.SignIn(request.Name, request.Pass);
            var answer = account is null
                ? new ResLogin { Result = ResultCode.Failed }
                : new ResLogin
                {
                    Result = ResultCode.Success,
                    Userinfo = new UserInfo { Userid = account.UserId, Name = account.Name, Money = account.Money },
                };
            server._log(account is null ? $"Client {peer.Id} failed to sign in." : $"Client {peer.Id} signed in as user {account.UserId}.");
            server.Send(peer, 1, AnswerName, answer.ToByteArray());
            return true;
        }
    }
}
