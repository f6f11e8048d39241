// Parser of the script language. Rule order fixes the rule indices and alternative order
// fixes priorities (the lowest-numbered alternative wins): never reorder, only append.
// Rules that no start rule reaches keep their places for the rule-name table.

parser grammar CSharpParser;

options {
	tokenVocab = CSharpLexer;
	contextSuperClass = ScriptRuleContext;
}

// Words C# reserves but the script lexer does not: they exist only here, the lexer never
// produces them, so every alternative that needs one can never match.
tokens {
	DYNAMIC, BASE, SIZEOF, ASYNC, GOTO, PARAMS,
	ABSTRACT, CATCH, CHECKED, CLASS, CONST, DELEGATE, ENUM, EVENT, EXPLICIT, EXTERN,
	FINALLY, IMPLICIT, INTERFACE, INTERNAL, LOCK, NAMESPACE, OPERATOR, OVERRIDE,
	PRIVATE, PROTECTED, PUBLIC, READONLY, SEALED, STACKALLOC, STATIC, STRUCT, THIS,
	THROW, TRY, UNCHECKED, UNSAFE, VIRTUAL, VOLATILE,
	ADD, ALIAS, ASCENDING, AWAIT, DESCENDING, EQUALS, FROM, GET, GROUP, INTO, JOIN,
	LET, NAMEOF, ON, ORDERBY, PARTIAL, REMOVE, SET, YIELD
}

namespace_or_type_name
	: identifier type_argument_list? ('.' identifier type_argument_list?)*
	;

type_
	: base_type rank_specifier*
	;

base_type
	: simple_type
	| class_type
	;

simple_type
	: numeric_type
	| BOOL
	;

numeric_type
	: integral_type
	| floating_point_type
	| DECIMAL
	;

integral_type
	: (BYTE | CHAR | INT | LONG | SBYTE | SHORT | UINT | ULONG | USHORT)
	;

floating_point_type
	: (DOUBLE | FLOAT)
	;

class_type
	: namespace_or_type_name
	| OBJECT
	| DYNAMIC
	| STRING
	;

type_argument_list
	: '<' type_ (',' type_)* '>'
	;

argument_list
	: argument (',' argument)*
	;

argument
	: expression
	;

expression
	: assignment
	| non_assignment_expression
	;

non_assignment_expression
	: lambda_expression
	| conditional_expression
	;

assignment
	: unary_expression assignment_operator expression
	;

assignment_operator
	: '='
	| '+='
	| '-='
	| '*='
	| '/='
	| '%='
	| '&='
	| OP_OR_ASSIGNMENT
	| '^='
	| '<<='
	| right_shift_assignment
	;

conditional_expression
	: null_coalescing_expression ('?' expression ':' expression)?
	;

null_coalescing_expression
	: conditional_or_expression ('??' null_coalescing_expression)?
	;

conditional_or_expression
	: conditional_and_expression (OP_OR conditional_and_expression)*
	;

conditional_and_expression
	: inclusive_or_expression ('&&' inclusive_or_expression)*
	;

inclusive_or_expression
	: exclusive_or_expression (BITWISE_OR exclusive_or_expression)*
	;

exclusive_or_expression
	: and_expression ('^' and_expression)*
	;

and_expression
	: equality_expression ('&' equality_expression)*
	;

equality_expression
	: relational_expression (('==' | '!=') relational_expression)*
	;

relational_expression
	: shift_expression (('<' | '>' | '<=' | '>=') shift_expression | IS isType | AS type_)*
	;

shift_expression
	: additive_expression (('<<' | right_shift) additive_expression)*
	;

additive_expression
	: multiplicative_expression (('+' | '-') multiplicative_expression)*
	;

multiplicative_expression
	: unary_expression (('*' | '/' | '%') unary_expression)*
	;

unary_expression
	: primary_expression
	| '+' unary_expression
	| '-' unary_expression
	| BANG unary_expression
	| '~' unary_expression
	| '++' unary_expression
	| '--' unary_expression
	| OPEN_PARENS type_ CLOSE_PARENS unary_expression
	| '&' unary_expression
	| '*' unary_expression
	;

primary_expression
	: pe=primary_expression_start bracket_expression* ((member_access | method_invocation | '++' | '--') bracket_expression*)*
	;

primary_expression_start
	: literal                          #literalExpression
	| identifier type_argument_list?   #simpleNameExpression
	| OPEN_PARENS expression CLOSE_PARENS #parenthesisExpressions
	| predefined_type                  #memberAccessExpression
	| LITERAL_ACCESS                   #literalAccessExpression
	| BASE ('.' identifier type_argument_list? | '[' expression_list ']') #baseAccessExpression
	| NEW (type_ (object_creation_expression
	             | object_or_collection_initializer
	             | '[' expression_list ']' rank_specifier* array_initializer?
	             | rank_specifier+ array_initializer)
	      | rank_specifier array_initializer) #objectCreationExpression
	| TYPEOF OPEN_PARENS (unbound_type_name | type_ | VOID) CLOSE_PARENS #typeofExpression
	| SIZEOF OPEN_PARENS type_ CLOSE_PARENS #sizeofExpression
	;

member_access
	: '.' identifier type_argument_list?
	;

bracket_expression
	: '?'? '[' expression (',' expression)* ']'
	;

predefined_type
	: (BOOL | BYTE | CHAR | DECIMAL | DOUBLE | FLOAT | INT | LONG | OBJECT | SBYTE | SHORT | STRING | UINT | ULONG | USHORT)
	;

expression_list
	: expression (',' expression)*
	;

object_or_collection_initializer
	: collection_initializer
	;

initializer_value
	: expression
	| object_or_collection_initializer
	;

collection_initializer
	: '{' element_initializer (',' element_initializer)* ','? '}'
	;

element_initializer
	: non_assignment_expression
	| '{' expression_list '}'
	;

member_declarator_list
	: member_declarator (',' member_declarator)*
	;

member_declarator
	: primary_expression
	| identifier '=' expression
	;

unbound_type_name
	: identifier (generic_dimension_specifier? | '::' identifier generic_dimension_specifier?)
	  ('.' identifier generic_dimension_specifier?)*
	;

generic_dimension_specifier
	: '<' ','* '>'
	;

isType
	: type_ rank_specifier* '?'?
	;

lambda_expression
	: ASYNC? anonymous_function_signature right_arrow anonymous_function_body
	;

anonymous_function_signature
	: OPEN_PARENS CLOSE_PARENS
	| OPEN_PARENS explicit_anonymous_function_parameter_list CLOSE_PARENS
	| identifier
	;

explicit_anonymous_function_parameter_list
	: explicit_anonymous_function_parameter (',' explicit_anonymous_function_parameter)*
	;

explicit_anonymous_function_parameter
	: type_ identifier ('=' expression)?
	;

anonymous_function_body
	: expression
	| block
	;

statement
	: local_variable_declaration ';'      #declarationStatement
	| (type_ | VOID) method_declaration   #functionDeclarationStatement
	| embedded_statement                  #embeddedStatement
	| USING namespace_or_type_name ';'    #usingClassDirective
	;

embedded_statement
	: block
	| simple_embedded_statement
	;

simple_embedded_statement
	: ';'                                                      #theEmptyStatement
	| expression ';'                                           #expressionStatement
	| IF OPEN_PARENS expression CLOSE_PARENS if_body (ELSE if_body)? #ifStatement
	| SWITCH OPEN_PARENS expression CLOSE_PARENS '{' switch_section* '}' #switchStatement
	| WHILE OPEN_PARENS expression CLOSE_PARENS embedded_statement #whileStatement
	| DO embedded_statement WHILE OPEN_PARENS expression CLOSE_PARENS ';' #doStatement
	| FOR OPEN_PARENS for_initializer? ';' expression? ';' for_iterator? CLOSE_PARENS embedded_statement #forStatement
	| FOREACH OPEN_PARENS local_variable_type identifier IN expression CLOSE_PARENS embedded_statement #foreachStatement
	| BREAK ';'                                                #breakStatement
	| CONTINUE ';'                                             #continueStatement
	| GOTO (identifier | CASE expression | DEFAULT) ';'        #gotoStatement
	| RETURN expression? ';'                                   #returnStatement
	;

block
	: '{' statement_list? '}'
	;

local_variable_declaration
	: local_variable_type local_variable_declarator (',' local_variable_declarator)*
	;

local_variable_type
	: VAR
	| FUNCTION
	| type_
	;

local_variable_declarator
	: identifier ('=' local_variable_initializer)?
	;

local_variable_initializer
	: expression
	| array_initializer
	;

if_body
	: block
	| simple_embedded_statement
	;

switch_section
	: switch_label+ statement_list
	;

switch_label
	: CASE expression ':'
	| DEFAULT ':'
	;

statement_list
	: statement+
	;

for_initializer
	: local_variable_declaration
	| expression (',' expression)*
	;

for_iterator
	: expression (',' expression)*
	;

qualified_identifier
	: identifier ('.' identifier)*
	;

type_parameter_list
	: '<' identifier (',' identifier)* '>'
	;

class_base
	: ':' class_type (',' namespace_or_type_name)*
	;

interface_type_list
	: namespace_or_type_name (',' namespace_or_type_name)*
	;

variable_initializer
	: expression
	| array_initializer
	;

return_type
	: type_
	| VOID
	;

member_name
	: namespace_or_type_name
	;

method_body
	: block
	| ';'
	;

formal_parameter_list
	: parameter_array
	| fixed_parameters (',' parameter_array)?
	;

fixed_parameters
	: fixed_parameter (',' fixed_parameter)*
	;

fixed_parameter
	: arg_declaration
	| ARGLIST
	;

parameter_array
	: PARAMS array_type identifier
	;

array_type
	: type_ ('?'* rank_specifier)+
	;

rank_specifier
	: '[' ','* ']'
	;

array_initializer
	: '{' (variable_initializer (',' variable_initializer)* ','?)? '}'
	;

// The lexer has no '=>', '>>' or '>>=': they are two tokens with nothing between them,
// not even a blank or a comment (token indices count every channel).
right_arrow
	: first='=' second='>' {$first.index + 1 == $second.index}?
	;

right_shift
	: first='>' second='>' {$first.index + 1 == $second.index}?
	;

right_shift_assignment
	: first='>' second='>=' {$first.index + 1 == $second.index}?
	;

literal
	: boolean_literal
	| string_literal
	| INTEGER_LITERAL
	| HEX_INTEGER_LITERAL
	| REAL_LITERAL
	| CHARACTER_LITERAL
	| NULL
	;

boolean_literal
	: (TRUE | FALSE)
	;

string_literal
	: (REGULAR_STRING | VERBATIUM_STRING)
	;

keyword
	: ABSTRACT | AS | BASE | BOOL | BREAK | BYTE | CASE | CATCH | CHAR | CHECKED | CLASS
	| CONST | CONTINUE | DECIMAL | DEFAULT | DELEGATE | DO | DOUBLE | ELSE | ENUM | EVENT
	| EXPLICIT | EXTERN | FALSE | FINALLY | FIXED | FLOAT | FOR | FOREACH | GOTO | IF
	| IMPLICIT | IN | INT | INTERFACE | INTERNAL | IS | LOCK | LONG | NAMESPACE | NEW
	| NULL | OBJECT | OPERATOR | OUT | OVERRIDE | PARAMS | PRIVATE | PROTECTED | PUBLIC
	| READONLY | REF | RETURN | SBYTE | SEALED | SHORT | SIZEOF | STACKALLOC | STATIC
	| STRING | STRUCT | SWITCH | THIS | THROW | TRUE | TRY | TYPEOF | UINT | ULONG
	| UNCHECKED | UNSAFE | USHORT | USING | VIRTUAL | VOID | VOLATILE | WHILE
	;

method_declaration
	: method_member_name OPEN_PARENS formal_parameter_list? CLOSE_PARENS (method_body | right_arrow expression ';')
	;

method_member_name
	: identifier (type_argument_list? '.' identifier)*
	;

arg_declaration
	: type_ identifier ('=' expression)?
	;

method_invocation
	: OPEN_PARENS argument_list? CLOSE_PARENS
	;

object_creation_expression
	: OPEN_PARENS argument_list? CLOSE_PARENS object_or_collection_initializer?
	;

identifier
	: IDENTIFIER
	| ARGLIST
	| BY
	| SELECT
	| VAR
	| WHEN
	| WHERE
	| DYNAMIC
	| ASYNC
	| ADD
	| ALIAS
	| ASCENDING
	| AWAIT
	| DESCENDING
	| EQUALS
	| FROM
	| GET
	| GROUP
	| INTO
	| JOIN
	| LET
	| NAMEOF
	| ON
	| ORDERBY
	| PARTIAL
	| REMOVE
	| SET
	| YIELD
	;
