using System.Collections;
using AulaVial.Engine;
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Data;

namespace AulaVial.Network;

/// <summary>A callback of the prepared request: it takes any answer's envelope.</summary>
public delegate void ServicesCallbacks(ResponseModel response);

/// <summary>A handler of one answer: the envelope with the payload its request names.</summary>
public delegate void ServicesCallbacks<TData>(ResponseModel<TData> response) where TData : new();

/// <summary>
/// The scene's backend client. Send seals any of the contract's request records, posts its form and
/// runs it as a sequence of its own, polled per frame, and reads the answer the request names, so it
/// reaches the handler it started with (the prepare/post pairs are the same call in two steps). A
/// request that fails, or that gets no answer within <see cref="TIMEOUT"/> seconds, goes to the failure
/// callbacks it started with instead, so no screen waits for ever. A progress update that does not
/// get through is kept in the <see cref="UpdateOutbox"/> and sent again (see there).
/// </summary>
public class MyHttpServices
{
    /// <summary>Seconds of game time (unscaled, so a pause does not hold it) a request may take before it counts as failed.</summary>
    public const float TIMEOUT = 10f;

    public const string TimeoutDescription = "Sin respuesta en 10 s";

    private static readonly WaitForSeconds ReleaseWait = new(1f);

    private readonly Component runner;

    public List<KeyValuePair<string, string>> form = [];
    public string action = "";
    public string param = "";

    private bool backOffRunning;

    /// <param name="runner">The component whose sequences carry this client's requests (its scene controller).</param>
    public MyHttpServices(Component runner)
    {
        this.runner = runner;
        // Updates a previous scene could not deliver are tried again from this one.
        if (UpdateOutbox.Current.Unsent.Count > 0)
        {
            runner.StartCoroutine(ResendAfterBackOff());
        }
    }

    private readonly List<ServicesCallbacks> callbacks = [];

    /// <summary>The callbacks that will receive the next started request's answer.</summary>
    public event ServicesCallbacks ServiceCallback
    {
        add => callbacks.Add(value);
        remove => callbacks.Remove(value);
    }

    /// <summary>How many callbacks are waiting for the next request.</summary>
    public int CallbackCount => callbacks.Count;

    private readonly List<ServicesFailure> failures = [];

    /// <summary>The callbacks told when the next started request fails or times out; every prepare empties them, as it does the answer callbacks.</summary>
    public event ServicesFailure ServiceFailure
    {
        add => failures.Add(value);
        remove => failures.Remove(value);
    }

    /// <summary>The backend base URL every request starts with.</summary>
    public static string BaseUrl => AppServices.Settings.BaseUrl ?? throw new InvalidOperationException("No hay servidor configurado.");

    private static string Secret => AppServices.Settings.SealSecret ?? "";

    // The prepare/post pairs: each names its record, and post sends it through Send.

    public void prepareLogin(string user, string password, ServicesCallbacks<CoursesAnswer> callback) =>
        Prepare(new LoginAdminRequest(user, password), callback);

    public void prepareToCourse(int codigo, ServicesCallbacks<CourseAnswer> callback) => Prepare(new ToCourseRequest(codigo), callback);

    public void prepareLoadGamers(int codigo, ServicesCallbacks<PlayersAnswer> callback) => Prepare(new LoadGamersRequest(codigo), callback);

    public void prepareGamersFeedback(int codigo, ServicesCallbacks<PlayersAnswer> callback) => Prepare(new LoadGamersRequest(codigo), callback);

    public void prepareTopRanking(int codigo, ServicesCallbacks<PlayersAnswer> callback) => Prepare(new TopRankingRequest(codigo), callback);

    public void prepareNextRound(int codigo, int newRound, ServicesCallbacks<RowsAnswer> callback) =>
        Prepare(new NextRoundRequest(codigo, newRound), callback);

    /// <summary>A new course of the signed-in trainer; the server chooses its code.</summary>
    public void prepareNewCourse(string fecha, string descripcion, ServicesCallbacks<CourseAnswer> callback) =>
        Prepare(new NewCourseRequest(fecha, descripcion), callback);

    public void prepareActivateGPS(int codigo, ServicesCallbacks<CourseAnswer> callback) => Prepare(new ActivateGpsRequest(codigo), callback);

    /// <param name="codigo">The code exactly as the player typed it.</param>
    public void prepareCodeExistsAndPlayable(string codigo, ServicesCallbacks<EmptyAnswer> callback) =>
        Prepare(new CodeExistsAndPlayableRequest(codigo), callback);

    public void prepareCreate(string codigo, string apodo, string avatar, string datos, ServicesCallbacks<ClassListAnswer> callback) =>
        Prepare(new CreateRequest(codigo, apodo, avatar, datos), callback);

    public void prepareGetUser(int id, ServicesCallbacks<ClassListAnswer> callback) => Prepare(new GetUserRequest(id), callback);

    /// <summary>Asks whether a round is open for the signed-in player (the server checks they are still in the course).</summary>
    public void prepareIsRondaOpen(string codigo, int idRonda, ServicesCallbacks<EmptyAnswer> callback) =>
        prepareIsRondaOpen(codigo, idRonda, GameDataParticipante.getInstance().Participante?.id ?? 0, callback);

    public void prepareIsRondaOpen(string codigo, int idRonda, int id, ServicesCallbacks<EmptyAnswer> callback) =>
        Prepare(new IsRoundOpenRequest(codigo, idRonda, id), callback);

    /// <summary>Takes a player out of the trainer's course.</summary>
    public void prepareRemoveUser(int codigo, int id, ServicesCallbacks<RowsAnswer> callback) => Prepare(new RemoveUserRequest(codigo, id), callback);

    /// <summary>Ends the course's class: the players' hubs then show their final place.</summary>
    public void prepareEndClass(int codigo, ServicesCallbacks<RowsAnswer> callback) => Prepare(new EndClassRequest(codigo), callback);

    public void prepareUpdate(int id, int codigo, int ronda, int estadoRonda, int puntos, string datos, ServicesCallbacks<EmptyAnswer> callback) =>
        Prepare(new UpdateRequest(id, codigo, ronda, estadoRonda, puntos, datos), callback);

    public void prepareIsGPSActivate(int codigo, ServicesCallbacks<CourseAnswer> callback) => Prepare(new IsGpsActivateRequest(codigo), callback);

    /// <summary>The request the next <see cref="post()"/> sends.</summary>
    public SealedRequest? Prepared { get; private set; }

    // Starts the prepared request, reading the answer its prepare names.
    private Func<ServicesCallbacks, ServicesFailure, Coroutine>? startPrepared;

    // As Send: the request's answer picks the game's form of it, so a prepare cannot name another.

    private void Prepare(SealedRequest<EmptyAnswer> request, ServicesCallbacks<EmptyAnswer> callback) => PrepareAs(request, callback);

    private void Prepare(SealedRequest<RowsAnswer> request, ServicesCallbacks<RowsAnswer> callback) => PrepareAs(request, callback);

    private void Prepare(SealedRequest<AulaVial.Protocol.CoursesAnswer<CourseJson>> request, ServicesCallbacks<CoursesAnswer> callback) => PrepareAs(request, callback);

    private void Prepare(SealedRequest<AulaVial.Protocol.CourseAnswer<CourseJson>> request, ServicesCallbacks<CourseAnswer> callback) => PrepareAs(request, callback);

    private void Prepare(SealedRequest<AulaVial.Protocol.PlayersAnswer<ParticipantJson>> request, ServicesCallbacks<PlayersAnswer> callback) => PrepareAs(request, callback);

    private void Prepare(SealedRequest<AulaVial.Protocol.ClassListAnswer<CourseJson, ParticipantJson>> request, ServicesCallbacks<ClassListAnswer> callback) =>
        PrepareAs(request, callback);

    private void PrepareAs<TData>(SealedRequest request, ServicesCallbacks<TData> callback) where TData : new()
    {
        Prepared = request;
        param = request.SealParam;
        callbacks.Clear();
        failures.Clear();
        form = request.Form();
        action = request.Shape.Action;
        ServiceCallback += response => callback((ResponseModel<TData>)response);
        startPrepared = (answered, failed) => Start<TData>(request, response => answered(response), failed, SendOptions.None);
    }

    /// <summary>Starts the prepared request; later prepares do not touch it.</summary>
    public Coroutine post()
    {
        var start = startPrepared ?? throw new InvalidOperationException("No request was prepared.");
        var handlers = callbacks.ToArray();
        var failed = failures.ToArray();
        return start(response =>
        {
            foreach (var handler in handlers)
            {
                handler(response);
            }
        }, failure =>
        {
            foreach (var handler in failed)
            {
                handler(failure);
            }
        });
    }

    /// <summary>Starts the prepared request with one more failure callback.</summary>
    public Coroutine post(ServicesFailure onFailure)
    {
        ServiceFailure += onFailure;
        return post();
    }

    // Seals the request over its sealed field, posts its form and hands the answer to the handler, or
    // why there is none to the failure callback; polled each frame as a sequence of the runner's. One
    // overload per answer shape: the request's answer picks the game's form of it, so a handler of
    // another answer does not compile.

    public Coroutine Send(SealedRequest<EmptyAnswer> request, ServicesCallbacks<EmptyAnswer> answered, ServicesFailure? failed = null, SendOptions options = SendOptions.None) =>
        Start(request, answered, failed, options);

    public Coroutine Send(SealedRequest<RowsAnswer> request, ServicesCallbacks<RowsAnswer> answered, ServicesFailure? failed = null, SendOptions options = SendOptions.None) =>
        Start(request, answered, failed, options);

    public Coroutine Send(SealedRequest<AulaVial.Protocol.CoursesAnswer<CourseJson>> request, ServicesCallbacks<CoursesAnswer> answered, ServicesFailure? failed = null,
        SendOptions options = SendOptions.None) => Start(request, answered, failed, options);

    public Coroutine Send(SealedRequest<AulaVial.Protocol.CourseAnswer<CourseJson>> request, ServicesCallbacks<CourseAnswer> answered, ServicesFailure? failed = null,
        SendOptions options = SendOptions.None) => Start(request, answered, failed, options);

    public Coroutine Send(SealedRequest<AulaVial.Protocol.PlayersAnswer<ParticipantJson>> request, ServicesCallbacks<PlayersAnswer> answered, ServicesFailure? failed = null,
        SendOptions options = SendOptions.None) => Start(request, answered, failed, options);

    public Coroutine Send(SealedRequest<AulaVial.Protocol.ClassListAnswer<CourseJson, ParticipantJson>> request, ServicesCallbacks<ClassListAnswer> answered,
        ServicesFailure? failed = null, SendOptions options = SendOptions.None) => Start(request, answered, failed, options);

    /// <summary>A progress update also goes through the outbox.</summary>
    private Coroutine Start<TData>(SealedRequest request, ServicesCallbacks<TData> answered, ServicesFailure? failed, SendOptions options) where TData : new()
    {
        var url = BaseUrl + request.Shape.Action + calculateSecurity(request.SealParam);
        var sent = request.Form().ToArray();
        Action<ResponseModel<TData>> toCaller = response => answered(response);
        Action<RequestFailure> failureToCaller = failure => failed?.Invoke(failure);
        if (request is UpdateRequest update)
        {
            var participant = update.Id;
            var ticket = UpdateOutbox.Current.Started(participant, sent);
            var answeredFirst = toCaller;
            var failedFirst = failureToCaller;
            toCaller = response =>
            {
                Settle(participant, ticket, response);
                answeredFirst(response);
            };
            failureToCaller = failure =>
            {
                Undelivered(participant, ticket);
                failedFirst(failure);
            };
        }
        return runner.StartCoroutine(Send<TData>(url, sent, toCaller, failureToCaller,
            keepJson: (options & SendOptions.Poll) == 0, logTraffic: (options & SendOptions.LogAnswer) != 0));
    }

    /// <summary>An update's answer: stored, refused for good, or not storable now (kept for later).</summary>
    private void Settle(int participant, int ticket, ResponseModel response)
    {
        if (response.status)
        {
            UpdateOutbox.Current.Confirmed(participant, ticket);
        }
        else if (MaySucceedLater(response))
        {
            Undelivered(participant, ticket);
        }
        else
        {
            UpdateOutbox.Current.Refused(participant, ticket);
        }
    }

    /// <summary>
    /// Refused for now, not for what it says: the server could not store it, or this address must wait
    /// (after many lookups that named nothing, as one prober behind a class's router can cause).
    /// </summary>
    private static bool MaySucceedLater(ResponseModel response) =>
        response.error is ErrorCodes.Unavailable or ErrorCodes.TooManyAttempts;

    private void Undelivered(int participant, int ticket)
    {
        UpdateOutbox.Current.Failed(participant, ticket);
        if (!backOffRunning)
        {
            runner.StartCoroutine(ResendAfterBackOff());
        }
    }

    /// <summary>Sends each participant's newest unsent update again, sealed anew. The callers' callbacks are not called twice.</summary>
    public void ResendUnsent()
    {
        foreach (var (participant, fields) in UpdateOutbox.Current.TakeUnsent())
        {
            Log.Info("From MyHttpServices.ResendUnsent-> Se reenvía el último progreso sin guardar del participante " + Dec(participant));
            var ticket = UpdateOutbox.Current.Started(participant, fields, resend: true);
            var url = BaseUrl + Routes.Update + calculateSecurity(Dec(participant));
            runner.StartCoroutine(Send<EmptyAnswer>(url, fields, response => Settle(participant, ticket, response), _ => Undelivered(participant, ticket),
                keepJson: false, logTraffic: false));
        }
    }

    /// <summary>While updates stay unsent, tries again after a growing wait (in unscaled game time, as the time-out).</summary>
    private IEnumerator ResendAfterBackOff()
    {
        backOffRunning = true;
        try
        {
            while (UpdateOutbox.Current.Unsent.Count > 0)
            {
                var wait = UpdateOutbox.Current.NextBackOff();
                for (var waited = 0f; waited < wait; waited += Time.UnscaledDeltaTime)
                {
                    yield return null;
                }
                ResendUnsent();
                // Let the tries just started settle before looking again.
                while (UpdateOutbox.Current.Unsent.Count == 0 && UpdateOutbox.Current.Unconfirmed > 0)
                {
                    yield return null;
                }
            }
        }
        finally
        {
            backOffRunning = false;
        }
    }

    /// <summary>A request got through: whatever is unsent goes now rather than after the back-off.</summary>
    private void ThroughToServer(ResponseModel response)
    {
        if (!MaySucceedLater(response) && UpdateOutbox.Current.Unsent.Count > 0 && !flushScheduled)
        {
            flushScheduled = true;
            runner.StartCoroutine(ResendNextFrame());
        }
    }

    private bool flushScheduled;

    // One frame later: an update its screen starts on this answer is newer and takes the unsent one's place.
    private IEnumerator ResendNextFrame()
    {
        try
        {
            yield return null;
            ResendUnsent();
        }
        finally
        {
            flushScheduled = false;
        }
    }

    private IEnumerator Send<TData>(string url, KeyValuePair<string, string>[] fields, Action<ResponseModel<TData>> receiver, Action<RequestFailure> failed,
        bool keepJson, bool logTraffic) where TData : new()
    {
        RequestLog.DebugLine(url);
        var request = Http.Post(url, fields);
        var waited = 0f;
        while (!request.IsDone && waited < TIMEOUT)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        ResponseModel<TData>? response = null;
        RequestFailure? failure = null;
        if (!request.IsDone)
        {
            RequestLog.Failed(url, "Error: " + TimeoutDescription);
            failure = new RequestFailure(url, RequestFailureKind.TimedOut, TimeoutDescription);
            // Disposing one still in flight cancels it: a late answer reaches nobody.
            request.Dispose();
        }
        else
        {
            var (result, answered, error) = (request.Result, request.Response, request.Error);
            request.Dispose();
            // A long answer came as bytes: its text is made only where it is needed.
            string Text() => answered?.Body ?? "";
            switch (result)
            {
                case HttpResult.Success:
                    // A long answer (a class's board) is read on a worker while frames go on.
                    var read = answered is not null ? AnswerReading.Start<TData>(answered) : AnswerReading.Start<TData>("");
                    while (!read.IsCompleted)
                    {
                        yield return null;
                    }
                    var (answer, readError) = read.Result;
                    if (answer is not null)
                    {
                        response = answer;
                        CoursePlayers.Note(response);
                        ClassProgress.Note(response);
                        if (keepJson)
                        {
                            response.Json = Text();
                        }
                        RequestLog.Answered(url, response);
                        if (logTraffic && RequestLog.Debug)
                        {
                            // Every 5 s for the board: the whole answer only while debugging.
                            RequestLog.DebugLine(Text());
                        }
                    }
                    else
                    {
                        var description = readError ?? "respuesta vacía";
                        RequestLog.Failed(url, "Error: " + description);
                        failure = new RequestFailure(url, RequestFailureKind.BadAnswer, description);
                    }
                    break;
                case HttpResult.ProtocolError:
                    RequestLog.Failed(url, "HTTP Error: " + error);
                    // A refusal such as a bad seal still carries the server's words.
                    var refusal = GameJson.TryRead<ResponseModel<EmptyAnswer>>(Text(), out var body, out _) ? body?.message : null;
                    failure = new RequestFailure(url, RequestFailureKind.HttpError, error ?? "", refusal);
                    break;
                default:
                    RequestLog.Failed(url, "Error: " + error);
                    failure = new RequestFailure(url, RequestFailureKind.Connection, error ?? "");
                    break;
            }
        }
        if (response is not null)
        {
            PlayerRemoval.Note(fields, response);
            receiver(response);
            ThroughToServer(response);
        }
        else if (failure is not null)
        {
            failed(failure);
        }
        yield return ReleaseWait;
    }

    /// <summary>The URL tail that proves the request comes from the app: param, a five-digit number, the seal.</summary>
    public static string calculateSecurity(string param) =>
        Seal.Suffix(param, Engine.Random.Range(Seal.MinNumber, Seal.NumberBound), Secret);

    /// <summary>SHA-1 of "param_n_secret" as 40 lowercase hex digits.</summary>
    public static string createSeal(string data, int timestamp) => Seal.Create(data, timestamp, Secret);

    public static string createSeal(string data, int timestamp, string secret) => Seal.Create(data, timestamp, secret);

    private static string Dec(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>How a request's answer is kept and logged.</summary>
[Flags]
public enum SendOptions
{
    None = 0,
    /// <summary>A repeated poll: the answer's text is not kept beside the decoded answer.</summary>
    Poll = 1,
    /// <summary>While debugging, the whole answer is written too.</summary>
    LogAnswer = 2,
}
